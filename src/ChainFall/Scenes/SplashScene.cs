using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Game.Startup;

namespace ChainFall.Scenes;

/// <summary>
/// The first scene of a run: a dusk-blue screen with the game's name over a row of dominoes mid-fall,
/// a progress bar in the lower third and a "Loading..." line, laid out for a 1080 × 1920 portrait
/// screen. Its <see cref="Splashstrap"/> loads the game and the UI on top of it.
/// </summary>
public static class SplashScene
{
    public const string SceneName = "Splash";
    /// <summary>Over everything, the ads' banner and cards too: nothing shows through the splash before it has faded.</summary>
    public const int SortOrder = 40000;
    /// <summary>
    /// Frames at 1/60 s until the splash has surely faded: its shortest showing, its fade and half a second
    /// more. A game screenshot taken without --frames waits this long, so it shows the game.
    /// </summary>
    public const int FramesUntilFaded = (int)((Splashstrap.DefaultDelay + Splashstrap.FadeTime + 0.5f) * 60f);
    public static readonly Vector2 Reference = new(1080, 1920);

    private static readonly Color Sky = Color.FromHex("#1F2A4D");
    private static readonly Color Horizon = Color.FromHex("#3B4C86");
    private static readonly Color Title = Color.FromHex("#FFF6E0");
    private static readonly Color Shadow = Color.FromHex("#0D1226");
    private static readonly Color Track = Color.FromHex("#141B33");
    private static readonly Color Fill = Color.FromHex("#FFC23D");
    private static readonly Color[] Dominoes = [Color.FromHex("#FF6B6B"), Color.FromHex("#FFB84D"), Color.FromHex("#FFE066"), Color.FromHex("#6BD68A"), Color.FromHex("#4DB8FF"), Color.FromHex("#9B7BFF")];

    /// <summary>Builds the splash in a scene of its own; with <paramref name="keepLog"/> (--log) the debug log stays on.</summary>
    public static Splashstrap Build(GameRuntime runtime, bool keepLog, float delay = Splashstrap.DefaultDelay, bool withSlider = true)
    {
        var scene = runtime.Scenes.CreateScene(SceneName);
        var canvasObject = new GameObject("SplashCanvas", null, scene);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        var group = canvasObject.AddComponent<CanvasGroup>();

        var sky = Box(canvasObject, "Sky", Color.White);
        sky.Texture = Texture2D.VerticalGradient(Horizon, Sky, name: "SplashSky");
        sky.Rect.Stretch();
        // The sky covers the screen and takes every press: nothing under the splash is touched until it has faded.
        sky.RaycastTarget = true;

        var logo = Box(canvasObject, "Logo", Color.Clear);
        logo.Rect.Place(new Vector2(0.5f, 0.6f), new Vector2(900, 520));
        DominoRow(logo.GameObject);
        Label(logo.GameObject, "TitleShadow", "ChainFall", 170, Shadow.WithAlpha(0.6f), new Vector2(6, 36));
        Label(logo.GameObject, "Title", "ChainFall", 170, Title, new Vector2(0, 44));

        Slider? slider = null;
        if (withSlider)
        {
            var track = Box(canvasObject, "Progress", Track);
            track.Rect.Place(new Vector2(0.5f, 0.24f), new Vector2(640, 34));
            track.CornerRadius = 17;
            slider = track.GameObject.AddComponent<Slider>();
            slider.Interactable = false;
            var fill = Box(track.GameObject, "Fill", Fill);
            fill.CornerRadius = 17;
            fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
            fill.Rect.SizeDelta = Vector2.Zero;
            slider.FillRect = fill.Rect;
            Label(canvasObject, "Loading", "Loading...", 44, Title.WithAlpha(0.75f), Vector2.Zero).Rect.Place(new Vector2(0.5f, 0.24f), new Vector2(640, 60), new Vector2(0, -70));
        }

        var splash = canvasObject.AddComponent<Splashstrap>();
        splash.Compose(canvasObject, group, logo, slider, keepLog, delay);
        return splash;
    }

    // Six dominoes under the title, each leaning a little further than the one before: a chain starting to go.
    private static void DominoRow(GameObject parent)
    {
        for (int i = 0; i < Dominoes.Length; i++)
        {
            var tile = Box(parent, $"Domino {i}", Dominoes[i]);
            float lean = i * 14f;
            tile.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 150 - i * 12), new Vector2(-250 + i * 100 + lean * 0.6f, -150 - i * 6));
            tile.CornerRadius = 14;
            tile.OutlineWidth = 5;
            tile.OutlineColor = Shadow.WithAlpha(0.5f);
            var pip = Box(tile.GameObject, "Pip", Color.White.WithAlpha(0.9f));
            pip.Shape = ImageShape.Ellipse;
            pip.Rect.Place(new Vector2(0.5f, 0.7f), new Vector2(18, 18));
        }
    }

    private static Image Box(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(GameObject parent, string name, string value, float size, Color color, Vector2 offset)
    {
        var go = new GameObject(name, parent.Transform);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Weight = FontWeight.Bold;
        text.Color = color;
        text.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 220), offset);
        return text;
    }
}
