using System.Numerics;
using ChainFall.Engine;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;

namespace ChainFall.Launch;

/// <summary>
/// The line at the top of the play view that tells the player which keys drive the stage until the ball
/// arrives. It fades in after a moment so the stage is seen first.
/// </summary>
public static class PlayHints
{
    public const string Hint = "SPACE  push the first domino   ·   R  reset";

    public static Text Build(GameRuntime runtime)
    {
        var canvasObject = new GameObject("Hints Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var pill = new GameObject("Hint", canvasObject.Transform);
        var rect = pill.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rect.SizeDelta = new Vector2(470, 52);
        rect.AnchoredPosition = new Vector2(0, -28);
        var background = pill.AddComponent<Image>();
        background.Color = Color.FromHex("#1E2330").WithAlpha(0.78f);
        background.CornerRadius = 26;
        var group = pill.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.FadeTo(1f, 0.6f).SetDelay(0.8f);

        var text = new GameObject("Label", pill.Transform).AddComponent<Text>();
        text.Rect.Stretch(12);
        text.Value = Hint;
        text.FontSize = 19;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Weight = FontWeight.Bold;
        return text;
    }
}
