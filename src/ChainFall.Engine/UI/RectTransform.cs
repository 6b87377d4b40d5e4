using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors, a pivot, a size
/// offset and an anchored position, in the canvas units of its canvas (y up). The object's
/// <see cref="Transform.LocalScale"/> (x and y) scales the element and its children about the pivot.
/// Everything is computed on demand from the current values, so layout and hit-testing work headless.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Finite(value, nameof(AnchorMin)); }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Finite(value, nameof(AnchorMax)); }

    /// <summary>The point of the rectangle (0..1 of its size) that the anchored position places and scaling keeps fixed.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = Finite(value, nameof(Pivot)); }

    /// <summary>Size added to the span between the anchors: the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, nameof(SizeDelta)); }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Finite(value, nameof(AnchoredPosition)); }

    /// <summary>The element's own scale (the transform's local x and y scale).</summary>
    public Vector2 Scale => new(Transform.LocalScale.X, Transform.LocalScale.Y);

    /// <summary>The rectangle of the parent element, or null at the top of a canvas or outside one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Size in canvas units (before scaling).</summary>
    public Vector2 Size => GetFrame().Local.Size;

    /// <summary>The rectangle in the parent's canvas units, before this element's scale.</summary>
    public UiRect LocalRect => GetFrame().Local;

    /// <summary>The rectangle on the screen in pixels (origin bottom-left, y up), scales included.</summary>
    public UiRect ScreenRect => GetFrame().ScreenRect;

    /// <summary>The pivot's position on the screen in pixels. Setting it moves the anchored position.</summary>
    public Vector2 Position
    {
        get
        {
            var parent = GetParentFrame();
            return parent.ToScreen(PivotIn(parent.Local));
        }
        set
        {
            var parent = GetParentFrame();
            var local = parent.FromScreen(Finite(value, nameof(Position)));
            AnchoredPosition = local - AnchorReference(parent.Local);
        }
    }

    /// <summary>True when the screen point lies on the element's rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Sets both anchors and the pivot at once.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2? pivot = null)
    {
        AnchorMin = min;
        AnchorMax = max;
        if (pivot is { } p) Pivot = p;
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size rectangle whose anchors and pivot sit at <paramref name="anchor"/>, offset by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Changes <see cref="SizeDelta"/> so that the rectangle gets <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = GetParentFrame().Local.Size;
        SizeDelta = size - (_anchorMax - _anchorMin) * parentSize;
    }

    // ---- layout math ----

    internal RectFrame GetFrame()
    {
        var parent = ParentRect;
        if (parent is not null) return parent.GetFrame().Child(this);
        // The rectangle of a top-level canvas is the screen, whatever its own values say.
        var canvas = GameObject.GetComponent<Canvas>();
        return canvas is not null ? canvas.RootFrame() : RectFrame.Identity(default).Child(this);
    }

    internal RectFrame GetParentFrame()
    {
        var parent = ParentRect;
        if (parent is not null) return parent.GetFrame();
        var canvas = GameObject.GetComponent<Canvas>();
        return canvas is not null ? canvas.RootFrame() : RectFrame.Identity(default);
    }

    internal Vector2 AnchorReference(UiRect parent)
    {
        var min = parent.Min + _anchorMin * parent.Size;
        var max = parent.Min + _anchorMax * parent.Size;
        return min + (max - min) * _pivot;
    }

    internal Vector2 PivotIn(UiRect parent) => AnchorReference(parent) + _anchoredPosition;

    internal UiRect LocalRectIn(UiRect parent)
    {
        var size = (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        var pivotPos = PivotIn(parent);
        var min = pivotPos - _pivot * size;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    private Vector2 Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException($"{what} of UI element '{(IsAwake ? Name : "?")}' must be finite, got {v}");
        return v;
    }
}

/// <summary>
/// A rectangle in its parent's canvas units and the map from those units to screen pixels
/// (screen = <see cref="A"/> · p + <see cref="B"/>, per axis).
/// </summary>
internal readonly struct RectFrame(UiRect local, Vector2 a, Vector2 b)
{
    public readonly UiRect Local = local;
    public readonly Vector2 A = a;
    public readonly Vector2 B = b;

    public static RectFrame Identity(UiRect local) => new(local, Vector2.One, Vector2.Zero);

    public Vector2 ToScreen(Vector2 p) => A * p + B;

    public Vector2 FromScreen(Vector2 s) => new(SafeDiv(s.X - B.X, A.X), SafeDiv(s.Y - B.Y, A.Y));

    public UiRect ScreenRect => UiRect.FromCorners(ToScreen(Local.Min), ToScreen(Local.Max));

    /// <summary>The frame of a child element laid out inside this one.</summary>
    public RectFrame Child(RectTransform child)
    {
        var local = child.LocalRectIn(Local);
        var pivot = child.PivotIn(Local);
        var s = child.Scale;
        // Points of the child scale about its pivot, then follow this frame's map.
        return new RectFrame(local, A * s, A * (pivot - s * pivot) + B);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
