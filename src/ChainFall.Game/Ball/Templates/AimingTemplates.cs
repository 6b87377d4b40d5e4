using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Ball.Templates;

/// <summary>
/// The long-lived aiming objects of a game scene, built in code: the direction indicator (with the
/// predicted path under it) and the trail. The scene builder makes one of each.
/// </summary>
public static class AimingTemplates
{
    public const string IndicatorName = "DirectionIndicator";
    public const string TrailName = "Trail";
    /// <summary>The bar's unit length: the depth of the mask that measures the stretch.</summary>
    public const float BarUnit = 1f;
    public const float BarThickness = 0.09f;
    public const float RingSize = 0.7f;
    public const float StartDotSize = 0.1f;
    public const float EndDotSize = 0.26f;
    /// <summary>The ribbon rides this far above the trail object, so at the trail's height it lies on the table.</summary>
    public const float TrailRibbonLift = 0.42f;
    /// <summary>
    /// The predicted path is drawn this many times the remote width: at the default width about seven
    /// pixels, so its dark edges show around the tinted core on light tables and on the tutorial's white
    /// guide line, and the core on dark ones.
    /// </summary>
    public const float TrajectoryWidthScale = 3.5f;

    /// <summary>
    /// The response of the predicted path to the drag: from the share of a full drag (0.05 for none, 1
    /// for a full one) to the factor on the line's length. Weak drags show a short stub; the line grows
    /// quickly through the middle and reaches its full length at a full drag.
    /// </summary>
    public static AnimationCurve TrajectoryCurve() => new(
        new Keyframe(0f, 0.3f, 0f, 0.2f),
        new Keyframe(0.45f, 0.62f, 1f, 1f),
        new Keyframe(1f, 1f, 0.4f, 0f));

    public static Template<DirectionIndicator> Indicator()
    {
        var ring = Sprite(AimingSprites.Ring(128, 0.22f, "IndicatorRing"), RingSize);
        var startDot = Sprite(AimingSprites.Dot(64, "IndicatorStart"), StartDotSize);
        var endDot = Sprite(AimingSprites.Ring(96, 0.5f, "IndicatorEnd"), EndDotSize);
        var bar = new Sprite(AimingSprites.Bar(128, 16, "IndicatorBar"), 128f / BarUnit, new Vector2(0f, 0.5f));
        var line = AimingSprites.Line(16, "TrajectoryLine");

        return new Template<DirectionIndicator>(IndicatorName, go =>
        {
            // One material for every part: fading its alpha fades the whole indicator together.
            var material = new Material(Shader.Sprite, "Indicator") { Blend = BlendMode.Transparent };
            var indicator = go.AddComponent<DirectionIndicator>();
            var look = go.AddComponent<IndicatorLook>();

            var ringPart = SpritePart(go.Transform, "Indicator", ring, material, 20);
            var start = SpritePart(go.Transform, "Start", startDot, material, 22);
            var end = SpritePart(go.Transform, "End", endDot, material, 22);
            var pivot = new GameObject("BarPivot", go.Transform).Transform;
            var middle = SpritePart(pivot, "Bar", bar, material, 21);

            var maskObject = new GameObject("Mask", go.Transform);
            // Turned a quarter about y, so the depth of its world bounds is the bar's unit length.
            maskObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            var mask = maskObject.AddComponent<SpriteMask>();
            mask.Sprite = bar;

            var trajectory = Trajectory(go.Transform, line);
            indicator.Compose(ringPart, start, end, middle, mask, trajectory);
            look.Compose(pivot, start, end, ringPart, start, end);
        });
    }

    public static Template<Trail> Trail()
    {
        var streak = AimingSprites.SoftBand(32, "TrailStreak");
        return new Template<Trail>(TrailName, go =>
        {
            var trail = go.AddComponent<Trail>();
            var ribbon = new GameObject("Ribbon", go.Transform);
            ribbon.Transform.LocalPosition = new Vector3(0f, TrailRibbonLift, 0f);
            var renderer = ribbon.AddComponent<TrailRenderer>();
            renderer.SharedMaterial = new Material(Shader.Unlit, "Trail") { Blend = BlendMode.Transparent, MainTexture = streak };
            renderer.Lifetime = 0.45f;
            renderer.StartWidth = 0.5f;
            renderer.EndWidth = 0.05f;
            renderer.StartColor = new Color(1f, 1f, 1f, 0.9f);
            renderer.EndColor = new Color(1f, 1f, 1f, 0f);
            renderer.MinVertexDistance = 0.08f;
            renderer.Enabled = false;
        });
    }

    private static TrajectorySimulation Trajectory(Transform parent, Texture2D picture)
    {
        var go = new GameObject("Trajectory", parent);
        var trajectory = go.AddComponent<TrajectorySimulation>();
        var material = new Material(Shader.Unlit, "Trajectory") { Blend = BlendMode.Transparent, MainTexture = picture };
        trajectory.Compose(Line(go.Transform, "FirstLine", material), Line(go.Transform, "SecondLine", material), TrajectoryCurve(), TrajectoryWidthScale);
        return trajectory;
    }

    private static LineRenderer Line(Transform parent, string name, Material material)
    {
        var line = new GameObject(name, parent).AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        line.SharedMaterial = material;
        // Over the tutorial's guide line, which lies on the same table.
        line.SortingOrder = 10;
        return line;
    }

    private static Sprite Sprite(Texture2D texture, float size) => new(texture, texture.Width / size);

    private static Transform SpritePart(Transform parent, string name, Sprite sprite, Material material, int order)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SharedMaterial = material;
        renderer.SortingOrder = order;
        return go.Transform;
    }
}
