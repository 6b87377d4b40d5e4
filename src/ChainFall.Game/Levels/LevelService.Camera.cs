using System.Numerics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;

namespace ChainFall.Game.Levels;

/// <summary>Framing the camera on a level's first table and sliding it from stage to stage.</summary>
public sealed partial class LevelService
{
    /// <summary>Frames stage 0's table for the screen's shape and remembers the spot as the level's reference.</summary>
    public void FitCamera(MeshRenderer? table)
    {
        var transform = _camera.Transform;
        // Cuts short a running slide: its completion never runs.
        transform.KillTweens();
        float aspect = _camera.Aspect;
        if (StageFraming.IsTablet(aspect))
        {
            FitForIpad(table);
            return;
        }
        float distance = StageFraming.Distance(aspect);
        var log = _asyncProcessor.Runtime.Log;
        log.Write("aspect {0}", aspect);
        float tableWidth = table is null ? 0f : table.Bounds.Size.X;
        log.Write("table width - 8.2: {0}, aspect: {1}, fov: {2}, distance: {3}", tableWidth - 8.2f, aspect, _camera.FieldOfView, distance);
        transform.Position = StageFraming.Position(TablePosition(table), transform.Forward, aspect);
        _initialCameraPosition = transform.Position;
    }

    public void FitForIpad(MeshRenderer? table)
    {
        var transform = _camera.Transform;
        transform.Position = TablePosition(table) + new Vector3(0f, StageFraming.HeightOffset, 0f) - transform.Forward * StageFraming.TabletDistance;
        _initialCameraPosition = transform.Position;
    }

    /// <summary>Slides the camera to stage <paramref name="stageIndex"/>'s framing over the level's move time, then runs <paramref name="callback"/>.</summary>
    public void MoveCamera(int stageIndex, Action? callback)
    {
        var target = StageFraming.StagePosition(_initialCameraPosition, StagesSpacing, stageIndex);
        float time = _currentLevel?.CameraMoveTime ?? Level.DefaultCameraMoveTime;
        var tween = Tweens.To(_asyncProcessor.Runtime, _camera.Transform, static t => t.Position, static (t, p) => t.Position = p, target, time)
            .SetEase(Ease.InOutCubic);
        if (callback is not null) tween.OnComplete(callback);
    }

    // A stage without a table is framed on its root, which stands where the table would.
    private Vector3 TablePosition(MeshRenderer? table) =>
        table is not null ? table.Transform.Position : _grids.Count > 0 ? _grids[0].Transform.Position : Vector3.Zero;
}
