using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the main menu: a card over a dimmed screen with the title, "Resume", "Give up this stage", the
/// sound switch, and at its foot the developer menu's link (shown in development builds). The panel starts inactive.
/// </summary>
public static class MainPanelView
{
    public static void Build(Transform parent, bool developmentBuild)
    {
        var panel = UiKit.PanelRoot("MainPanel", parent);
        var main = panel.GameObject.AddComponent<MainPanel>();
        UiKit.Box(panel.Transform, "Dim", UiKit.Dim, raycast: true).Rect.Stretch();
        var card = UiKit.Box(panel.Transform, "Card", UiKit.Paper, 64f);
        // Title, resume, give up, the sound row, and the developer link on a row of its own at the foot.
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(840, 1000));
        var title = UiKit.Label(card.Transform, "Title", "Menu", 104f, UiKit.Ink);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(760, 140), new Vector2(0, -130));
        var resume = UiKit.PrimaryButton(card.Transform, "Resume", "Resume", new Vector2(620, 160));
        resume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 160), new Vector2(0, 80));
        var giveUp = UiKit.TextButton(card.Transform, "GiveUp", "Give up this stage", new Vector2(620, 120), UiKit.Ink);
        giveUp.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 120), new Vector2(0, -110));
        var dev = UiKit.TextButton(card.Transform, "DevMenu", "Developer menu", new Vector2(620, 110), UiKit.Ink.WithAlpha(0.6f));
        dev.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(620, 110), new Vector2(0, 40));
        dev.GameObject.SetActive(developmentBuild);
        FlowPanelKit.SwitchRow(card.Transform, "Sound", "Sound", new Vector2(0.5f, 0.5f), new Vector2(560, 100), new Vector2(0, -240), UiKit.Ink)
            .GameObject.AddComponent<Game.Audio.SoundToggle>();
        main.Compose(dev, giveUp, resume, developmentBuild);
        panel.GameObject.SetActive(false);
    }
}
