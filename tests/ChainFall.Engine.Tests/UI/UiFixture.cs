/*
 * Sets up the headless host, a screen of fixed size, the UI system, the pointer and one canvas,
 * which the UI tests share as their starting point. Tests add elements through the helpers, feed
 * the pointer, and step Host themselves when frames have to pass.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas on a screen of chosen size, and helpers to build elements.</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// Without a reference no scaler is added, one canvas unit is one pixel, and match has no
    /// effect.
    /// </summary>
    public UiFixture(int width = 540, int height = 960, Vector2? reference = null, float match = 0f)
    {
        Host = new HeadlessHost();
        Screen = new FixedScreenMetrics(width, height);
        Ui = UiSystem.For(Host.Runtime);
        // Replaces the screen before the canvas exists, so its layout starts from the chosen size.
        Ui.Screen = Screen;
        Pointer = PointerInput.For(Host.Runtime);
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
    }

    public HeadlessHost Host { get; }
    public FixedScreenMetrics Screen { get; }
    public UiSystem Ui { get; }
    public PointerInput Pointer { get; }
    public Canvas Canvas { get; }

    /// <summary>A fixed-size element anchored at the lower-left corner of its parent, offset by its lower-left corner.</summary>
    public GameObject Element(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = new GameObject(name, (parent ?? Canvas.GameObject).Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return go;
    }

    public Image ImageAt(string name, float x, float y, float w, float h, GameObject? parent = null) =>
        Element(name, x, y, w, h, parent).AddComponent<Image>();

    /// <summary>
    /// Adds the image before the control, giving it a graphic that raycasts can hit.
    /// </summary>
    public T Control<T>(string name, float x, float y, float w, float h, GameObject? parent = null) where T : Component, new()
    {
        var go = Element(name, x, y, w, h, parent);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Takes screen pixels, not canvas units, and steps no frame between press and release.
    /// </summary>
    public void Click(Vector2 at)
    {
        Pointer.PointerDown(at);
        Pointer.PointerUp(at);
    }

    public void Click(float x, float y) => Click(new Vector2(x, y));
}
