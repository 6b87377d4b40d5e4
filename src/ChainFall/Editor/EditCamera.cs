using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Levels;

namespace ChainFall.Editor;

/// <summary>
/// The stage editor's camera: it orbits the table's centre. Dragging turns it round (sideways) and up
/// or down; the mouse wheel brings it closer or farther. It starts where the player's camera looks from.
/// </summary>
public sealed class EditCamera : Component
{
    public const float MinPitch = 12f, MaxPitch = 89f;
    public const float MinDistance = 6f, MaxDistance = 70f;
    /// <summary>Degrees turned per pixel dragged.</summary>
    public const float DegreesPerPixel = 0.3f;

    /// <summary>The point it orbits: a little towards the player from the table's centre, so the table clears the buttons.</summary>
    public Vector3 Target { get; set; } = new(0f, 0f, 3f);
    /// <summary>Degrees round the vertical axis; 0 looks from the player's end of the table (+z) towards −z.</summary>
    public float Yaw { get; set; }
    /// <summary>Degrees the view looks down.</summary>
    public float Pitch { get; set; } = StageFraming.CameraPitch;
    public float Distance { get; set; } = 36f;

    /// <summary>Turns the camera by a drag of <paramref name="pixels"/> (right turns it round to the right, up looks from higher).</summary>
    public void Orbit(Vector2 pixels)
    {
        Yaw = MathUtil.Wrap360(Yaw - pixels.X * DegreesPerPixel);
        Pitch = Math.Clamp(Pitch - pixels.Y * DegreesPerPixel, MinPitch, MaxPitch);
        Place();
    }

    /// <summary>Wheel notches: positive comes closer.</summary>
    public void Zoom(float notches)
    {
        Distance = Math.Clamp(Distance * MathF.Pow(0.9f, notches), MinDistance, MaxDistance);
        Place();
    }

    /// <summary>Puts the camera on its orbit, looking at the target.</summary>
    public void Place()
    {
        var rotation = MathUtil.FromEuler(-Pitch, Yaw, 0f);
        Transform.SetPositionAndRotation(Target - Vector3.Transform(-Vector3.UnitZ, rotation) * Distance, rotation);
    }

    /// <summary>
    /// Moves the camera in (or out) and along the table until every one of <paramref name="points"/> shows in
    /// the band of the screen between <paramref name="top"/> pixels from the top and <paramref name="bottom"/>
    /// pixels from the bottom, so a stage starts with the whole table in view between the status bar and the buttons.
    /// </summary>
    public void Frame(Camera camera, IReadOnlyList<Vector3> points, float top, float bottom, float side)
    {
        float low = MinDistance, high = MaxDistance;
        for (int i = 0; i < 24; i++)
        {
            Distance = (low + high) / 2f;
            CentreBetween(camera, points, top, bottom);
            if (Fits(camera, points, top, bottom, side)) high = Distance;
            else low = Distance;
        }
        Distance = high;
        CentreBetween(camera, points, top, bottom);
    }

    // Slides the target along z until the points' middle stands in the middle of the band (a secant on the screen height).
    private void CentreBetween(Camera camera, IReadOnlyList<Vector3> points, float top, float bottom)
    {
        float wanted = (bottom + camera.PixelHeight - top) / 2f;
        float Middle()
        {
            Place();
            float min = float.MaxValue, max = float.MinValue;
            foreach (var p in points)
            {
                float y = camera.WorldToScreenPoint(p).Y;
                min = Math.Min(min, y);
                max = Math.Max(max, y);
            }
            return (min + max) / 2f;
        }
        for (int i = 0; i < 4; i++)
        {
            float z = Target.Z, here = Middle();
            Target = Target with { Z = z + 1f };
            float slope = Middle() - here;
            Target = Target with { Z = MathF.Abs(slope) > 1e-3f ? z + (wanted - here) / slope : z };
        }
        Place();
    }

    private static bool Fits(Camera camera, IReadOnlyList<Vector3> points, float top, float bottom, float side)
    {
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p);
            if (s.Z <= 0f || s.Y < bottom || s.Y > camera.PixelHeight - top || s.X < side || s.X > camera.PixelWidth - side) return false;
        }
        return true;
    }

    protected override void Awake() => Place();
}
