using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.UI;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Scenes;

/// <summary>
/// Builds the tutorial panel: the drawn hand, whose fingertip is its pivot so that it presses on the
/// ball, a short caption near the top, and the lesson for the first level's stages. Nothing in it
/// catches the pointer, so the drag reaches the ball. The panel starts inactive.
/// </summary>
public static class TutorialPanelView
{
    public const string CaptionText = "Pull back from the ball, then let go!";
    public const float HandSize = 240f;

    /// <summary>
    /// The lesson of the shipped first level: the ball waits at z = 7.5 and each stage's chain starts
    /// straight ahead of it, 3 to 3.2 units down the table; the hand pulls straight back towards the player.
    /// </summary>
    public static readonly TutorialData FirstLevel = new(
        MoveDistance: [230f, 230f, 230f, 230f, 230f],
        MoveDuration: [1.1f, 1.1f, 1.1f, 1.1f, 1.1f],
        MoveDirection: [new(0f, -1f, 0f), new(0f, -1f, 0f), new(0f, -1f, 0f), new(0f, -1f, 0f), new(0f, -1f, 0f)],
        Points:
        [
            [new(0f, 0.03f, 6.9f), new(0f, 0.03f, 3.5f)],
            [new(0f, 0.03f, 6.9f), new(0f, 0.03f, 3.7f)],
            [new(0f, 0.03f, 6.9f), new(0f, 0.03f, 3.7f)],
            [new(0f, 0.03f, 6.9f), new(0f, 0.03f, 3.7f)],
            [new(0f, 0.03f, 6.9f), new(0f, 0.03f, 3.7f)],
        ]);

    public static TutorialPanel Build(Transform parent, TutorialData? lesson = null)
    {
        var root = UiKit.PanelRoot(nameof(TutorialPanel), parent);
        var group = root.GameObject.GetComponent<CanvasGroup>()!;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        // Under the level row at the left, over the sky and the table's far rim and clear of the middle where the
        // first level's rows run, so it covers no domino and nothing of the top bar; on a pill so that it reads over both.
        var caption = UiKit.Box(root.Transform, "Caption", UiKit.Pill, 30f);
        caption.Rect.Place(new Vector2(0f, 1f), new Vector2(420, 140), new Vector2(36, -272));
        var text = UiKit.Headline(caption.Transform, "Text", CaptionText, 38);
        text.Wrap = true;
        text.Rect.Stretch(12f);

        var hand = UiKit.Picture(root.Transform, "Hand", UiPictures.Hand, HandSize);
        hand.Rect.Place(Vector2.Zero, new Vector2(HandSize, HandSize));
        // The fingertip of the drawn hand.
        hand.Rect.Pivot = new Vector2(0.44f, 0.97f);

        var panel = root.GameObject.AddComponent<TutorialPanel>();
        panel.Compose(hand, caption.GameObject, lesson ?? FirstLevel);
        root.GameObject.SetActive(false);
        return panel;
    }
}
