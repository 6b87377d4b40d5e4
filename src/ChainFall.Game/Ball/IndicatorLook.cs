using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Ball;

/// <summary>
/// Keeps the indicator's flat sprites turned to the camera and its bar pointing from the start marker to
/// the end marker. The indicator itself only places the markers and stretches the bar along its own x;
/// the turning is done here, after every update, so the bar follows the finger in the frame it moves.
/// </summary>
public sealed class IndicatorLook : Component
{
    private Transform? _barPivot;
    private Transform? _start;
    private Transform? _end;
    private readonly List<Transform> _facing = new();

    public void Compose(Transform barPivot, Transform start, Transform end, params Transform[] facing)
    {
        _barPivot = barPivot;
        _start = start;
        _end = end;
        _facing.Clear();
        _facing.AddRange(facing);
    }

    protected override void LateUpdate()
    {
        if (Camera.MainOf(Runtime) is not { } camera) return;
        // A sprite faces along its +z and the camera looks along its −z: the camera's rotation turns one to the other.
        var view = camera.Transform.Rotation;
        for (int i = 0; i < _facing.Count; i++) _facing[i].Rotation = view;
        if (_barPivot is null || _start is null || _end is null) return;

        var along = Vector3.Transform(_end.Position - _start.Position, Quaternion.Inverse(view));
        float angle = along.X == 0f && along.Y == 0f ? 0f : MathF.Atan2(along.Y, along.X);
        _barPivot.SetPositionAndRotation(_start.Position, view * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
    }
}
