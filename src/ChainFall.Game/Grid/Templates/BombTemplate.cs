/*
 * Assembles a bomb from primitive meshes, glows and particle systems and wires the pieces into a
 * Bomb component. Create obtains the materials first and returns a Template whose builder closes
 * over them, so bombs built from one template share them. The builder adds the trigger, the
 * visible parts and the particles, and hands them over through SetParts last, once they exist.
 * Burst sets up the two one-shot systems of the explosion. No particle system here plays on awake;
 * they wait to be started.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Effects;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// The bomb: a glossy ball with a metal cap and a burning fuse that throws sparks, two glows (the fuse
/// tip and a warm halo), a trigger sphere tagged "bomb", and a fireball with smoke when it goes off.
/// </summary>
public static class BombTemplate
{
    public const string BaseName = "Bomb";
    /// <summary>
    /// Measured from the ball's centre, 0.38 up. An upright domino spans that height, so at scale 1
    /// its nearest side must stay about 0.6 away, or StageLayout reports that the bomb goes off at
    /// setup.
    /// </summary>
    public const float TriggerRadius = 0.6f;
    /// <summary>The stage's bombs reach a few dominoes around them and throw them hard.</summary>
    public const float Radius = 3.5f;
    public const float Power = 900f;
    private const float BodyRadius = 0.38f;

    public static Template Create(StageLook look, string postfix, Color bodyColor, Color capColor)
    {
        // Shared returns the first material made under a name and ignores the colour of later
        // calls, so bombs of different colours need different postfixes. The fuse has one fixed
        // colour and needs none.
        var bodyMaterial = look.Shared("BombBody" + postfix, bodyColor, 0.9f);
        var capMaterial = look.Shared("BombCap" + postfix, capColor, 0.75f);
        var fuseMaterial = look.Shared("BombFuse", new Color(0.55f, 0.42f, 0.28f), 0.1f);
        // Glow and Additive keep no cache: each call to Create makes these three anew.
        var emberMaterial = look.Glow("BombEmber", new Color(1f, 0.72f, 0.3f, 1f));
        var haloMaterial = look.Glow("BombHalo", new Color(1f, 0.42f, 0.12f, 0.6f));
        var fireMaterial = StageLook.Additive("Fireball", new Color(1f, 0.7f, 0.3f, 1f));

        return new Template(BaseName + postfix, go =>
        {
            go.Tag = Bomb.BombTag;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.Radius = TriggerRadius;
            trigger.Center = new Vector3(0f, BodyRadius, 0f);
            trigger.IsTrigger = true;

            // The sphere mesh has radius 0.5, so a scale of 2 × 0.38 gives a ball of radius 0.38
            // resting on the root's origin. Cap and fuse are children of the ball and take on its
            // scale: the cap's 0.48 comes out about 0.365 above the centre.
            var body = StageLook.Part(go, "Body", look.Sphere, bodyMaterial, new Vector3(0f, BodyRadius, 0f), new Vector3(BodyRadius * 2f));
            StageLook.Part(body.GameObject, "Cap", look.Cylinder, capMaterial, new Vector3(0f, 0.48f, 0f), new Vector3(0.34f, 0.12f, 0.34f));
            var fuseTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
            StageLook.Part(body.GameObject, "Fuse", look.Cylinder, fuseMaterial, new Vector3(0.05f, 0.62f, 0f), new Vector3(0.07f, 0.32f, 0.07f), fuseTilt);
            var tip = new Vector3(0.11f, BodyRadius + 0.36f, 0f);
            var glow = look.GlowPart(go, "Glow", emberMaterial, tip, 0.7f);
            var halo = look.GlowPart(go, "Halo", haloMaterial, new Vector3(0f, BodyRadius, 0f), 1.9f);

            // A child of the root, not of the scaled ball, so the tip's position is in the root's
            // units.
            var sparks = new GameObject("Sparks", go.Transform).AddComponent<ParticleSystem>();
            sparks.Transform.LocalPosition = tip;
            sparks.Looping = true;
            sparks.PlayOnAwake = false;
            // With lifetimes of 0.25 to 0.5 s, this rate keeps roughly 22 to 45 sparks alive at
            // once.
            sparks.EmissionRate = 90f;
            sparks.Shape = ParticleShape.Cone;
            sparks.ConeAngle = 50f;
            sparks.ShapeRadius = 0.02f;
            sparks.StartSpeedMin = 1.2f;
            sparks.StartSpeedMax = 2.8f;
            sparks.StartLifetimeMin = 0.25f;
            sparks.StartLifetimeMax = 0.5f;
            // Big enough to read as a burning fuse from the framing distance.
            sparks.StartSizeMin = 0.12f;
            sparks.StartSizeMax = 0.26f;
            sparks.EndSizeScale = 0.3f;
            sparks.StartColor = new Color(1f, 0.85f, 0.35f);
            sparks.StartColorAlt = new Color(1f, 0.5f, 0.1f);
            sparks.EndColor = new Color(1f, 0.3f, 0f, 0f);
            sparks.GravityModifier = 0.6f;
            sparks.Material = look.Sparkle;

            var centre = new GameObject("ExplosionCenter", go.Transform);
            centre.Transform.LocalPosition = new Vector3(0f, BodyRadius, 0f);
            var fire = Burst(centre, "Fire", fireMaterial, 60, 3f, 7f, 0.25f, 0.55f, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.25f, 0.05f, 0f), 0f);
            // Negative gravity makes the smoke drift upwards while the fire, at 0, just spreads.
            var smoke = Burst(centre, "Smoke", look.Smoke, 30, 0.8f, 2.2f, 0.8f, 1.6f, new Color(0.45f, 0.42f, 0.4f, 0.7f), new Color(0.3f, 0.3f, 0.3f, 0f), -0.15f);
            var explosion = centre.AddComponent<ParticlesStarter>();
            explosion.SetParticles(fire, smoke);

            var bomb = go.AddComponent<Bomb>();
            bomb.Color = bodyColor;
            bomb.ExplosionRadius = Radius;
            bomb.Power = Power;
            bomb.SetParts(explosion, body, sparks, glow, halo, centre.Transform);
        });
    }

    private static ParticleSystem Burst(GameObject parent, string name, Material material, int count, float speedMin, float speedMax,
        float sizeMin, float sizeMax, Color start, Color end, float gravity)
    {
        var ps = new GameObject(name, parent.Transform).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1.2f;
        // With no steady emission, the particles come only from the single burst at time 0.
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.25f;
        ps.StartSpeedMin = speedMin;
        ps.StartSpeedMax = speedMax;
        ps.StartLifetimeMin = 0.5f;
        ps.StartLifetimeMax = 1.1f;
        ps.StartSizeMin = sizeMin;
        ps.StartSizeMax = sizeMax;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.EndSizeScale = 2.2f;
        ps.Drag = 3f;
        ps.GravityModifier = gravity;
        ps.Material = material;
        return ps;
    }
}
