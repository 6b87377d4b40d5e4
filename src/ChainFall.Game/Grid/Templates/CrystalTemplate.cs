/*
 * Builds a collectible crystal whose idle motion is computed in code. The gem and its glow hang
 * from a pivot that the animator turns and bobs, while the trigger, the shadow and the sparkle
 * burst belong to the root and stay still. The looping shine state drives the pivot, the glow's
 * size and the gem's emission from one phase. The Crystal component receives the parts last, once
 * they exist.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// The crystal: a faceted gem hovering over a soft shadow, with an additive glow that breathes and a
/// slow turn ("CrystalShineGlow"), a trigger sphere tagged "crystal" on the "Crystal" layer, and a burst
/// of sparkles when collected.
/// </summary>
public static class CrystalTemplate
{
    public const string Name = "Crystal";
    public const float TriggerRadius = 0.42f;
    private const float ShineLength = 2.4f;
    private const float GlowSize = 1.5f;

    public static Template<Crystal> Create(StageLook look, bool startsActive = true) => new(Name, go =>
    {
        go.Tag = Crystal.CrystalTag;
        go.Layer = GameLayers.Crystal;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        var pivot = new GameObject("Pivot", go.Transform);
        var body = StageLook.Part(pivot, "Body", look.CrystalBody, look.CrystalFacets, Vector3.Zero);
        // CameraFacing sets this quad's world rotation in LateUpdate, so the pivot's turn does not
        // spin it away from the camera.
        var glow = look.GlowPart(pivot, "Glow", look.CrystalGlow, Vector3.Zero, GlowSize);
        var shadow = StageLook.Part(go, "Shadow", look.Disc, look.Shadow, new Vector3(0f, -0.54f, 0f), new Vector3(0.42f, 1f, 0.42f), castShadows: false);
        shadow.ReceiveShadows = false;

        var burst = new GameObject("Burst", go.Transform).AddComponent<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.Looping = false;
        burst.Duration = 0.6f;
        // The 24 sparkles come from the one burst at time 0; a steady rate would add more.
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 24));
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.15f;
        burst.StartSpeedMin = 1.2f;
        burst.StartSpeedMax = 3f;
        burst.StartLifetimeMin = 0.35f;
        burst.StartLifetimeMax = 0.7f;
        burst.StartSizeMin = 0.05f;
        burst.StartSizeMax = 0.12f;
        burst.StartColor = new Color(0.6f, 0.95f, 1f);
        burst.StartColorAlt = Color.White;
        burst.EndColor = new Color(0.3f, 0.8f, 1f, 0f);
        burst.EndSizeScale = 0.2f;
        burst.GravityModifier = 0.4f;
        burst.Material = look.Sparkle;

        var animator = pivot.AddComponent<Animator>();
        var glowTransform = glow.Transform;
        var pivotTransform = pivot.Transform;
        // One block for each crystal built, reused on every evaluation instead of allocating a new
        // one.
        var shine = new MaterialPropertyBlock();
        animator.AddState(Crystal.ShineState, ShineLength, loop: true, (_, t) =>
        {
            // One full turn as t goes from 0 to 1, so the pose at both ends is the same and the
            // loop closes without a jump.
            float turn = t * MathF.Tau;
            pivotTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            pivotTransform.LocalPosition = new Vector3(0f, 0.05f * MathF.Sin(turn), 0f);
            // Runs from 0 to 1 twice per turn. At t = 0.125 the pulse is 1 and the glow's scale
            // 1.5 × 1.05 = 1.575; at t = 0.375 it is 0 and the scale 1.2.
            float pulse = 0.5f + 0.5f * MathF.Sin(turn * 2f);
            glowTransform.LocalScale = new Vector3(GlowSize * (0.8f + 0.25f * pulse));
            // The gem itself brightens with its glow, so it shines even where the glow is faint.
            body.GetPropertyBlock(shine);
            // Set through the block because the facet material is shared: changing the material
            // itself would brighten the other crystals too.
            shine.SetColor(ShaderProperties.Emission, Color.Lerp(StageLook.CrystalEmissionLow, StageLook.CrystalEmissionHigh, pulse));
            body.SetPropertyBlock(shine);
        });
        animator.DefaultState = Crystal.ShineState;

        go.AddComponent<Crystal>().SetParts(burst, body, shadow, glow);
    }, startsActive);
}
