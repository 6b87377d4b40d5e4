using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.UI;

/// <summary>A panel that writes each hook it gets, with the game time, into a shared journal.</summary>
internal class RecordingPanel : Panel
{
    public List<string> Journal { get; set; } = new();

    private void Note(string hook) => Journal.Add($"{Name}.{hook}@{Time.Time:0.00}");

    protected override void OnOpening() => Note("OnOpening");
    protected override void OnOpen() => Note("OnOpen");
    protected override void OnClosing() => Note("OnClosing");
    protected override void OnClose() => Note($"OnClose(active={GameObject.ActiveSelf})");
}

internal sealed class FirstPanel : RecordingPanel { }
internal sealed class SecondPanel : RecordingPanel { }

/// <summary>A headless runtime with one canvas and panels on it, each with its own fade group.</summary>
internal sealed class PanelFixture
{
    public PanelFixture()
    {
        Host = new HeadlessHost();
        UiSystem.For(Host.Runtime).Screen = new FixedScreenMetrics(1080, 1920);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public List<string> Journal { get; } = new();

    public T Add<T>(string name, bool active = true) where T : RecordingPanel, new()
    {
        var go = new GameObject(name, Canvas.Transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<CanvasGroup>();
        go.SetActive(active);
        var panel = go.AddComponent<T>();
        panel.Journal = Journal;
        return panel;
    }

    /// <summary>One panel under a started controller, the journal of the start cleared.</summary>
    public (T panel, PanelsController panels) Started<T>(string name, bool active = true) where T : RecordingPanel, new()
    {
        var panel = Add<T>(name, active);
        var panels = new PanelsController(new RecordingPanel[] { panel });
        panels.Initialize();
        Journal.Clear();
        return (panel, panels);
    }

    public string[] TakeJournal()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }
}
