/*
 * Lays out a heads-up display on a new canvas, with sample values written as literals and set
 * once. Build creates the canvas first, because every widget hangs below its transform, then works
 * from the top edge to the button at the bottom. Panel and Label each create an object, place it
 * by anchor, size and offset, and return the component so that Build can finish styling it or use
 * it as a parent.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;

namespace ChainFall.Demos;

/// <summary>The showcase's UI widgets: the level title with its stage progress, the crystal balance, the balls left and a button.</summary>
internal static class ShowcaseHud
{
    public static void Build()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();

        // The anchor is a fraction of the parent, with y = 1 at the top, so widgets at the top
        // need a negative y offset to move into the screen and the button at y = 0 a positive one.
        var title = Label(canvas.Transform, "LEVEL 3", 40, new Vector2(0.5f, 1f), new Vector2(300, 60), new Vector2(0, -40));
        title.Weight = FontWeight.Bold;

        // Stage progress: a rounded track with the part already played filled in.
        var track = Panel(canvas.Transform, new Vector2(0.5f, 1f), new Vector2(300, 22), new Vector2(0, -100), new Color(1, 1, 1, 0.45f), 11);
        var fill = new GameObject("Fill", track.Transform).AddComponent<Image>();
        // An inset of 3 on each side leaves 16 of the track's 22 units of height, so the fill's
        // corner radius of 8 gives it fully round ends like the track's.
        fill.Rect.Stretch(3);
        fill.Color = Color.FromHex("#FFB400");
        fill.CornerRadius = 8;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.62f;

        // The radius is half the height, 26 of 52, which makes the ends half circles. The other
        // rounded panels follow the same rule, so change the two together.
        var pill = Panel(canvas.Transform, new Vector2(1f, 1f), new Vector2(140, 52), new Vector2(-20, -36), new Color(0.1f, 0.12f, 0.2f, 0.55f), 26);
        var gem = new GameObject("Gem", pill.Transform).AddComponent<Image>();
        gem.Rect.Place(new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(14, 0));
        gem.Shape = ImageShape.Ellipse;
        gem.Color = Color.FromHex("#5CE1FF");
        // Anchored at 0.62 of the pill's width rather than the middle, to leave room for the gem
        // on the left.
        var count = Label(pill.Transform, "1 250", 28, new Vector2(0.62f, 0.5f), new Vector2(90, 40), new Vector2(8, 0));
        count.Weight = FontWeight.Bold;

        var balls = Panel(canvas.Transform, new Vector2(0f, 1f), new Vector2(110, 52), new Vector2(20, -36), new Color(0.1f, 0.12f, 0.2f, 0.55f), 26);
        var ballIcon = new GameObject("Ball", balls.Transform).AddComponent<Image>();
        ballIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(28, 28), new Vector2(14, 0));
        ballIcon.Shape = ImageShape.Ellipse;
        ballIcon.Color = Color.White;
        Label(balls.Transform, "× 3", 28, new Vector2(0.62f, 0.5f), new Vector2(70, 40), new Vector2(10, 0)).Weight = FontWeight.Bold;

        var button = Panel(canvas.Transform, new Vector2(0.5f, 0f), new Vector2(260, 78), new Vector2(0, 60), Color.FromHex("#FF5A5F"), 39);
        button.OutlineWidth = 3;
        button.OutlineColor = Color.White.WithAlpha(0.85f);
        button.GameObject.AddComponent<Button>();
        Label(button.Transform, "TAP TO AIM", 32, new Vector2(0.5f, 0.5f), new Vector2(240, 60), Vector2.Zero).Weight = FontWeight.Bold;
    }

    /// <summary>
    /// The returned image gives access to the outline, and its transform takes children placed
    /// relative to the panel.
    /// </summary>
    private static Image Panel(Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius)
    {
        var image = new GameObject("Panel", parent).AddComponent<Image>();
        image.Rect.Place(anchor, size, position);
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text also becomes the object's name, so a lookup by name depends on the wording. Callers
    /// set the weight themselves.
    /// </summary>
    private static Text Label(Transform parent, string value, float size, Vector2 anchor, Vector2 box, Vector2 position)
    {
        var text = new GameObject(value, parent).AddComponent<Text>();
        text.Rect.Place(anchor, box, position);
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        return text;
    }
}
