using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Helpers;

/// <summary>Phones whose safe area a developer can try on the desktop.</summary>
public enum SimDevice
{
    None = 0,
    iPhoneX = 1,
    iPhoneXsMax = 2,
}

/// <summary>
/// Fits its UI rectangle to the screen's safe area, so that the HUD stays clear of notches and the home
/// bar. Only a safe area inset from the left or from the bottom moves the content; the content is then
/// made <c>_topDelta</c> + <c>_bottomDelta</c> units taller than the anchored area.
/// </summary>
public sealed class SafeArea : Component
{
    // Portrait, then landscape; x, y, width, height as fractions of the screen.
    private static readonly UiRect[] NSA_iPhoneX =
    [
        new(0f, 0.04187192f, 1f, 0.9039409f),
        new(0.05418719f, 0.056f, 0.8916256f, 0.944f),
    ];
    private static readonly UiRect[] NSA_iPhoneXsMax =
    [
        new(0f, 0.03794643f, 1f, 0.9129464f),
        new(0.04910714f, 0.05072464f, 0.9017857f, 0.9492754f),
    ];

    private float _topDelta = 38f;
    private float _bottomDelta = 44f;
    private SimDevice _sim = SimDevice.None;
    private RectTransform? _contentPanel;

    public bool ConformX { get; set; } = true;
    public bool ConformY { get; set; } = true;

    /// <summary>In the designers' tools, a phone whose safe area replaces the screen's own, to see the layout as it would be there.</summary>
    public SimDevice Sim { get => _sim; set => _sim = value; }

    public float TopDelta { get => _topDelta; set => _topDelta = value; }
    public float BottomDelta { get => _bottomDelta; set => _bottomDelta = value; }

    protected override void Awake()
    {
        _contentPanel = GetComponent<RectTransform>();
        if (_contentPanel is null)
        {
            Runtime.Log.Write($"Cannot apply safe area: '{Name}' has no UI rectangle");
            return;
        }
        var r = GetSafeArea();
        if (r.X > 0f || r.Y > 0f) ApplySafeArea(r);
    }

    /// <summary>The safe area in pixels: the screen's, or in the designers' tools the simulated phone's preset scaled to the screen.</summary>
    public UiRect GetSafeArea()
    {
        var screen = UiSystem.For(Runtime).Screen;
        if (_sim == SimDevice.None || !RunMode.Of(Runtime).IsEditor) return screen.SafeArea;
        var presets = _sim == SimDevice.iPhoneX ? NSA_iPhoneX : NSA_iPhoneXsMax;
        var preset = presets[screen.Height > screen.Width ? 0 : 1];
        return new UiRect(preset.X * screen.Width, preset.Y * screen.Height, preset.Width * screen.Width, preset.Height * screen.Height);
    }

    public void ApplySafeArea(UiRect r)
    {
        if (_contentPanel is null) return;
        var screen = UiSystem.For(Runtime).Screen;
        float w = screen.Width, h = screen.Height;
        if (!ConformX) r = r with { X = 0f, Width = w };
        if (!ConformY) r = r with { Y = 0f, Height = h };
        _contentPanel.AnchorMin = new Vector2(r.X / w, r.Y / h);
        _contentPanel.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        _contentPanel.SizeDelta = new Vector2(0f, _topDelta + _bottomDelta);
    }
}
