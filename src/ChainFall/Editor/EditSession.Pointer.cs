using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Input;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;

namespace ChainFall.Editor;

// The mouse: a click acts with the tool, a drag on a piece moves it, a drag elsewhere orbits the camera.
public sealed partial class EditSession
{
    // The press being followed: where it went down, what it hit, and whether it became a drag.
    private bool _pressed;
    private Vector2 _pressAt, _lastAt;
    private Component? _pressPiece;
    private enum Drag { None, Piece, Orbit }
    private Drag _drag;

    protected override void Update()
    {
        var pointer = PointerInput.For(Runtime);
        _cameras?.Tick();
        ReadKeys();
        // A press on the ball is the ball's own: it aims and fires. While the prompt asks, the table waits.
        if (pointer.WentDownThisFrame && !pointer.Data.HitIsUi && !IsAsking && pointer.Data.HitObject?.GetComponentInParent<ClickBall>() is null)
            BeginPress(pointer);
        if (_pressed && pointer.IsDown) FollowPress(pointer.Position);
        if (_pressed && pointer.WentUpThisFrame) EndPress(pointer.Position);
        PushWhenReady();
    }

    private void BeginPress(PointerInput pointer)
    {
        _pressed = true;
        _pressAt = _lastAt = pointer.Data.PressPosition;
        _pressPiece = PieceAt(pointer.Data.HitObject);
        _drag = Drag.None;
    }

    // The domino, crystal or obstacle of this stage the pointer hit (the table is none of them).
    private Component? PieceAt(GameObject? hit)
    {
        if (hit is null) return null;
        if (hit.GetComponentInParent<Cell>() is { } cell) return cell;
        if (hit.GetComponentInParent<Crystal>() is { } crystal) return crystal;
        if (hit.GetComponentInParent<Obstacle>() is { } obstacle && _grid is { } grid && grid.Obstacles.Contains(obstacle)) return obstacle;
        return null;
    }

    private void FollowPress(Vector2 at)
    {
        if (_drag == Drag.None && Vector2.Distance(at, _pressAt) >= DragPixels)
        {
            bool onPiece = _pressPiece is not null && Tool != EditTool.Delete && !IsPlaying;
            _drag = onPiece ? Drag.Piece : Drag.Orbit;
            if (onPiece) Select(_pressPiece);
        }
        if (_drag == Drag.Piece && PointOnTable(at) is { } spot) MoveSelected(spot, commit: false);
        else if (_drag == Drag.Orbit) _orbit?.Orbit(at - _lastAt);
        _lastAt = at;
    }

    private void EndPress(Vector2 at)
    {
        _pressed = false;
        if (_drag == Drag.Piece && PointOnTable(at) is { } spot) MoveSelected(spot);
        else if (_drag == Drag.None) Click(at);
        _drag = Drag.None;
    }

    private void Click(Vector2 at)
    {
        // A click on the table while the stage plays sets it up again, as any edit does.
        if (IsPlaying)
        {
            StandUp();
            return;
        }
        if (ObstacleOf(Tool) is { } obstacle)
        {
            if (_pressPiece is null && PointOnTable(at) is { } o) AddObstacle(obstacle, o);
            else SelectClicked();
            return;
        }
        switch (Tool)
        {
            case EditTool.Domino when _pressPiece is null:
                if (PointOnTable(at) is { } d) AddDomino(d);
                break;
            case EditTool.Crystal when _pressPiece is null:
                if (PointOnTable(at) is { } c) AddCrystal(c);
                break;
            case EditTool.Delete:
                Select(_pressPiece);
                DeleteSelected();
                break;
            default:
                SelectClicked();
                break;
        }
    }

    private void SelectClicked()
    {
        Select(_pressPiece);
        Status = _pressPiece switch
        {
            Cell cell => string.Create(CultureInfo.InvariantCulture, $"Domino {Grid.IndexOf(cell)} at ({cell.Coords.X:0.##}, {cell.Coords.Y:0.##}), turned {cell.Angle:0.#}°"),
            Crystal => "Crystal",
            Obstacle obstacle => string.Create(CultureInfo.InvariantCulture,
                $"{char.ToUpperInvariant(Describe(obstacle)[0])}{Describe(obstacle)[1..]} at ({obstacle.Transform.Position.X:0.##}, {obstacle.Transform.Position.Z:0.##})"),
            _ => "",
        };
    }

    public void OnScroll(PointerEventData e) => _orbit?.Zoom(e.ScrollDelta);

    /// <summary>Where the ray through screen point <paramref name="screen"/> meets the table's top (x, z), or null above the horizon.</summary>
    public Vector2? PointOnTable(Vector2 screen)
    {
        if (_camera is null) return null;
        var ray = _camera.ScreenPointToRay(screen);
        if (ray.Direction.Y > -1e-4f) return null;
        var p = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        return new Vector2(p.X, p.Z);
    }
}
