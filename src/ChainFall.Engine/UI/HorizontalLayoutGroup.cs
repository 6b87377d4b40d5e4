using System.Numerics;

namespace ChainFall.Engine.UI;

/// <summary>Space kept free inside a rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its element side by side, left to right, keeping their sizes:
/// <see cref="Spacing"/> between them, <see cref="Padding"/> around them, and the row as a whole
/// aligned by <see cref="ChildAlignment"/>. Children are anchored to the top-left corner, so a
/// child's anchored x is its pivot's distance from the left edge. With <see cref="FitWidthToChildren"/>
/// the element's own width becomes the row's. Runs once a frame (and before the UI is drawn or hit).
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Sets the element's width to fit the children, spacing and padding.</summary>
    public bool FitWidthToChildren { get; set; }

    protected internal override void OnEnable() => UiSystem.For(Runtime).Register(this);

    protected internal override void OnDisable() => UiSystem.For(Runtime).Unregister(this);

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        var children = Transform;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var rt = ChildRect(children.GetChild(i));
            if (rt is null) continue;
            total += rt.Size.X;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);

        if (FitWidthToChildren) own.SetSize(new Vector2(total + Padding.Left + Padding.Right, own.Size.Y));
        var size = own.Size;
        float freeX = size.X - Padding.Left - Padding.Right - total;
        float x = Padding.Left + freeX * ChildAlignment.HorizontalFraction();
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float alignY = ChildAlignment.VerticalFractionFromTop();

        for (int i = 0; i < children.ChildCount; i++)
        {
            var rt = ChildRect(children.GetChild(i));
            if (rt is null) continue;
            var s = rt.Size;
            float top = Padding.Top + (innerH - s.Y) * alignY;
            var anchor = new Vector2(0f, 1f);
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.SizeDelta = s;
            rt.AnchoredPosition = new Vector2(x + rt.Pivot.X * s.X, -(top + (1f - rt.Pivot.Y) * s.Y));
            x += s.X + Spacing;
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
