using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.UI.Helpers;

/// <summary>
/// Holds a plane between two points, turned along the line from the second to the first and tilted
/// towards the camera. A ratio outside 0..1 places it beyond the points.
/// </summary>
public sealed class PlaneController : Component
{
    private Transform? point1;
    private Transform? point2;
    private Vector3 additionalRotation = new(90f, 0f, 0f);
    private bool placeOnAxis = true;
    private float axisPositionRatio = 0.5f;
    private Vector3 planeNormal = new(0f, 0f, -1f);

    public Transform? Point1 { get => point1; set => point1 = value; }
    public Transform? Point2 { get => point2; set => point2 = value; }
    /// <summary>Euler angles in degrees applied after the turn along the line.</summary>
    public Vector3 AdditionalRotation { get => additionalRotation; set => additionalRotation = value; }
    public bool PlaceOnAxis { get => placeOnAxis; set => placeOnAxis = value; }
    public float AxisPositionRatio { get => axisPositionRatio; set => axisPositionRatio = value; }
    /// <summary>The plane's facing after the last frame.</summary>
    public Vector3 PlaneNormal => planeNormal;

    protected override void Update()
    {
        if (point1 is null || point2 is null || Camera.MainOf(Runtime) is not { } camera) return;
        var a = point1.Position;
        var b = point2.Position;
        var p = a + (b - a) * axisPositionRatio;
        if (placeOnAxis) Transform.Position = p;
        var d = a - b;
        if (d.LengthSquared() < 1e-12f) return;
        var rotation = MathUtil.LookRotation(Vector3.Normalize(d), camera.Transform.Position - p) * MathUtil.FromEuler(additionalRotation);
        planeNormal = Vector3.Transform(new Vector3(0f, 0f, -1f), rotation);
        Transform.Rotation = rotation;
    }
}
