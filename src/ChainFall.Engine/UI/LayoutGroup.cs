using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>Space kept free inside a rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its element in a line, keeping their sizes: <see cref="Spacing"/>
/// between them, <see cref="Padding"/> around them, and the line as a whole aligned by
/// <see cref="ChildAlignment"/>. Children are anchored to the element's top-left corner, so a child's
/// anchored x is its pivot's distance from the left edge. With <see cref="FitToChildren"/> the element's
/// length along the line becomes the line's. Runs once a frame and before the UI is drawn or hit.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Sets the element's length along the line to fit the children, spacing and padding.</summary>
    public bool FitToChildren { get; set; }

    /// <summary>True for a row (left to right), false for a column (top to bottom).</summary>
    protected abstract bool Horizontal { get; }

    protected internal override void OnEnable() => UiSystem.For(Runtime).Register(this);

    protected internal override void OnDisable() => UiSystem.For(Runtime).Unregister(this);

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        var t = Transform;
        bool row = Horizontal;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = ChildRect(t.GetChild(i));
            if (rt is null) continue;
            total += row ? rt.Size.X : rt.Size.Y;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);

        var p = Padding;
        if (FitToChildren)
        {
            var current = own.Size;
            own.SetSize(row ? new Vector2(total + p.Left + p.Right, current.Y) : new Vector2(current.X, total + p.Top + p.Bottom));
        }
        var size = own.Size;
        float innerW = size.X - p.Left - p.Right, innerH = size.Y - p.Top - p.Bottom;
        float fx = ChildAlignment.HorizontalFraction(), fy = ChildAlignment.VerticalFractionFromTop();
        // Distance along the line from the left (row) or the top (column) edge.
        float along = row ? p.Left + (innerW - total) * fx : p.Top + (innerH - total) * fy;

        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = ChildRect(t.GetChild(i));
            if (rt is null) continue;
            var s = rt.Size;
            float left = row ? along : p.Left + (innerW - s.X) * fx;
            float top = row ? p.Top + (innerH - s.Y) * fy : along;
            var anchor = new Vector2(0f, 1f);
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.SizeDelta = s;
            rt.AnchoredPosition = new Vector2(left + rt.Pivot.X * s.X, -(top + (1f - rt.Pivot.Y) * s.Y));
            along += (row ? s.X : s.Y) + Spacing;
        }
    }

    private static RectTransform? ChildRect(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;

    internal int Depth()
    {
        int d = 0;
        for (var t = Transform.Parent; t is not null; t = t.Parent) d++;
        return d;
    }
}

/// <summary>Lays its children side by side, left to right (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;

    /// <summary>Sets the element's width to fit the children, spacing and padding.</summary>
    public bool FitWidthToChildren { get => FitToChildren; set => FitToChildren = value; }
}

/// <summary>Stacks its children top to bottom (see <see cref="LayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;

    /// <summary>Sets the element's height to fit the children, spacing and padding.</summary>
    public bool FitHeightToChildren { get => FitToChildren; set => FitToChildren = value; }
}
