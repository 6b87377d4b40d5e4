using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.UI.Controls;

// The pictures of the tutorial and the ad buttons.
public static partial class UiPictures
{
    private static readonly Lazy<Texture2D> _hand = new(() => Paint("Hand", HandAt));
    private static readonly Lazy<Texture2D> _play = new(() => Paint("Play", PlayAt));

    /// <summary>A pointing hand seen from the back, white with a dark edge; its fingertip is at (0.44, 0.97) of the picture.</summary>
    public static Texture2D Hand => _hand.Value;

    /// <summary>A white triangle pointing right: the sign of a video.</summary>
    public static Texture2D Play => _play.Value;

    private static readonly Vector2[] Triangle = [new(-0.5f, 0.7f), new(0.7f, 0f), new(-0.5f, -0.7f)];

    private static Color PlayAt(Vector2 p) => InsideConvex(p, Triangle) ? Color.White : Color.Clear;

    // A finger up from a rounded fist, with the thumb tucked at the side; distances in picture units.
    private static Color HandAt(Vector2 p)
    {
        float finger = Capsule(p, new Vector2(-0.12f, 0.12f), new Vector2(-0.12f, 0.8f), 0.2f);
        float fist = RoundedBox(p, new Vector2(0f, -0.4f), new Vector2(0.48f, 0.44f), 0.2f);
        float thumb = Capsule(p, new Vector2(-0.48f, -0.16f), new Vector2(-0.64f, -0.36f), 0.15f);
        float d = MathF.Min(finger, MathF.Min(fist, thumb));
        if (d > 0f) return Color.Clear;
        return d > -0.07f ? Color.FromHex("#1D2340") : Color.FromHex("#FFF3E8");
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
