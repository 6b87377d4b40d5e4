using ChainFall.Engine.Input;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Settings;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;
using ChainFall.Scenes;

namespace ChainFall.Game.Tests.UI;

/// <summary>
/// The game scene with the UI scene over it, as the program builds them, headless at 1/60 s a frame on a
/// 540 × 960 screen. Buttons are pressed through the pointer, as a finger or the mouse would.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(GameSettingsInstaller catalogue, InMemoryPreferenceStore? prefs = null, bool developmentBuild = true, FakeRemoteConfig? remote = null,
        IScreenMetrics? screen = null)
    {
        Game = new GameFixture(catalogue, prefs, remote: remote);
        if (screen is not null) UiSystem.For(Game.Host.Runtime).Screen = screen;
        Ui = UiScene.Build(Game.Host.Runtime, Game.Game.Scope, developmentBuild);
        Pointer = PointerInput.For(Game.Host.Runtime);
    }

    public GameFixture Game { get; }
    public UiScene Ui { get; }
    public PointerInput Pointer { get; }
    public PanelsController Panels => Ui.Panels;

    public T Panel<T>() where T : Panel => Panels.Get<T>();

    /// <summary>Whether each panel's object is active, by type name, for the panels asked about.</summary>
    public string Showing(params Type[] panels) =>
        string.Join(" ", panels.Select(t => Panels.Panels.First(p => p.GetType() == t)).Where(p => p.GameObject.ActiveSelf).Select(p => p.GetType().Name));

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>; false when something else took the press.</summary>
    public bool Click(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        bool hit = UiSystem.For(Game.Host.Runtime).Raycast(at) is { } go && go.Transform.IsChildOf(button.Transform);
        Pointer.PointerDown(at);
        Pointer.PointerUp(at);
        return hit;
    }

    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void Dispose()
    {
        Ui.Dispose();
        Game.Dispose();
    }
}
