using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>
/// A screen-overlay canvas: the root of a UI tree, covering the whole screen and drawn over the 3D
/// scene. Its size in canvas units is the screen size divided by <see cref="ScaleFactor"/> (set by a
/// <see cref="CanvasScaler"/> on the same object). Canvases draw in <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;

    /// <summary>Canvases with a higher order draw over those with a lower one and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas's own rectangle (added with the canvas when missing).</summary>
    public RectTransform Rect => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The UI system the canvas belongs to.</summary>
    public UiSystem System => UiSystem.For(Runtime);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor(System.Screen) : 1f;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = System.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>Converts a screen point (pixels, y up) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Converts canvas units to a screen point (pixels, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void Awake() => _ = Rect;

    protected internal override void OnEnable() => System.Register(this);

    protected internal override void OnDisable() => System.Unregister(this);

    internal RectFrame RootFrame()
    {
        float s = ScaleFactor;
        var screen = System.Screen;
        return new RectFrame(new UiRect(0, 0, screen.Width / s, screen.Height / s), new Vector2(s, s), Vector2.Zero);
    }
}
