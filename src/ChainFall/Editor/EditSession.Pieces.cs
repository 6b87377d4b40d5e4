using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Authoring;

namespace ChainFall.Editor;

// Adding, moving, turning, recolouring and deleting pieces; the stage's tries and table.
public sealed partial class EditSession
{
    /// <summary>The template an obstacle tool adds, or null for the tools that add no obstacle.</summary>
    public static string? ObstacleOf(EditTool tool) => tool switch
    {
        EditTool.Pillar => ObstacleTemplates.Pillar,
        EditTool.Wall => ObstacleTemplates.Wall,
        EditTool.Bumper => ObstacleTemplates.Bumper,
        EditTool.Bomb => BombTemplate.BaseName,
        _ => null,
    };

    /// <summary>A new domino at <paramref name="spot"/> (x, z on the table), in the current colour and yaw.</summary>
    public Cell? AddDomino(Vector2 spot)
    {
        if (!Editing() || !OnTable(spot)) return null;
        var cell = Grid.AddDomino(spot, NewDominoAngle);
        cell.SetColor(NewDominoColor, false);
        Stand(cell);
        Select(cell);
        Commit($"Added a domino at {At(spot)}");
        return cell;
    }

    public Crystal? AddCrystal(Vector2 spot)
    {
        if (!Editing() || !OnTable(spot)) return null;
        var crystal = Grid.AddCrystal(new Vector3(spot.X, CrystalHeight, spot.Y), CrystalColor);
        Select(crystal);
        Commit($"Added a crystal at {At(spot)}");
        return crystal;
    }

    /// <summary>A new obstacle of template <paramref name="name"/> (a pillar, a wall, a bomb) at <paramref name="spot"/>, turned to the current yaw.</summary>
    public Obstacle? AddObstacle(string name, Vector2 spot)
    {
        if (!Editing() || !OnTable(spot)) return null;
        EditText(stage => stage.obstacles.Add(new GameGrid.SerializedObstacle
        {
            position = new Vector3(spot.X, 0f, spot.Y),
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, NewDominoAngle * MathUtil.Deg2Rad),
            color = Color.White,
            prefabName = name,
        }), $"Added a {name.ToLowerInvariant()} at {At(spot)}");
        // The refill made the obstacles again, in file order: the new one is the last.
        var added = Grid.Obstacles.Count > 0 ? Grid.Obstacles[^1] : null;
        Select(added);
        return added;
    }

    /// <summary>Moves the selected piece to <paramref name="spot"/>, kept on the table; <paramref name="commit"/> records it for undo.</summary>
    public void MoveSelected(Vector2 spot, bool commit = true)
    {
        if (!Editing()) return;
        spot = Vector2.Clamp(spot, -AuthorLayouts.TableReach, AuthorLayouts.TableReach);
        switch (_selected)
        {
            case Cell cell:
                cell.Coords = spot;
                Stand(cell);
                break;
            case Crystal crystal:
                crystal.Transform.Position = new Vector3(spot.X, CrystalHeight, spot.Y);
                break;
            case Obstacle obstacle:
                obstacle.Transform.Position = new Vector3(spot.X, obstacle.Transform.Position.Y, spot.Y);
                break;
            default:
                return;
        }
        if (commit) Commit($"Moved to {At(spot)}");
    }

    /// <summary>Turns the selected domino or obstacle, or the yaw of new pieces when none is selected.</summary>
    public void Turn(float degrees)
    {
        if (!Editing()) return;
        switch (_selected)
        {
            case Cell cell:
                cell.Angle = MathUtil.Wrap360(cell.Angle + degrees);
                Stand(cell);
                Commit(string.Create(CultureInfo.InvariantCulture, $"Turned the domino to {cell.Angle:0.#}°"));
                break;
            case Obstacle obstacle:
                obstacle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad) * obstacle.Transform.Rotation;
                Commit(string.Create(CultureInfo.InvariantCulture, $"Turned the {Describe(obstacle)} to {MathUtil.Wrap360(obstacle.Transform.EulerAngles.Y):0.#}°"));
                break;
            default:
                NewDominoAngle = MathUtil.Wrap360(NewDominoAngle + degrees);
                Status = string.Create(CultureInfo.InvariantCulture, $"New pieces turn {NewDominoAngle:0.#}°");
                break;
        }
    }

    /// <summary>Steps the colour of new dominoes on, and recolours the selected domino.</summary>
    public void NextColor()
    {
        if (!Editing()) return;
        _paletteIndex = (_paletteIndex + 1) % Palette.Length;
        if (SelectedCell is { } cell)
        {
            cell.SetColor(NewDominoColor, false);
            Commit("Recoloured the domino");
        }
        else Status = "New dominoes take the next colour";
    }

    public void DeleteSelected()
    {
        if (!Editing()) return;
        switch (_selected)
        {
            case Cell cell: Grid.RemoveImmediate(cell); break;
            case Crystal crystal: GameObject.DestroyImmediate(crystal.GameObject); break;
            case Obstacle obstacle:
                GameObject.DestroyImmediate(obstacle.GameObject);
                Grid.ReInit();
                break;
            default:
                Status = "Select a domino, a crystal or an obstacle to delete";
                return;
        }
        Select(null);
        Commit("Deleted");
    }

    /// <summary>The next try count, 1 to <see cref="MaxTries"/> and round again.</summary>
    public void NextTryCount()
    {
        if (!Editing()) return;
        int tries = Grid.TryCount % MaxTries + 1;
        EditText(stage => stage.tryCount = tries, $"The stage gives {tries} {(tries == 1 ? "ball" : "balls")}");
    }

    /// <summary>Stands the stage on the next table there is (a scheme's postfix is added when it is played).</summary>
    public void NextTable()
    {
        if (!Editing()) return;
        var current = Grid.TablePrefab?.Name ?? GameGrid.TableMain;
        if (_tables.Count < 2)
        {
            Status = $"{current} is the only table";
            return;
        }
        int at = 0;
        for (int i = 0; i < _tables.Count; i++) if (_tables[i] == current) at = i;
        var next = _tables[(at + 1) % _tables.Count];
        EditText(stage => stage.tablePrefab = next, $"The stage stands on {next}");
    }

    private static string At(Vector2 spot) => string.Create(CultureInfo.InvariantCulture, $"({spot.X:0.##}, {spot.Y:0.##})");

    // "pillar", "wall", "bomb": the obstacle's template name as a stage file writes it.
    private static string Describe(Obstacle obstacle) => Game.Utils.StringExt.RemoveBetween(obstacle.GameObject.Name, '(', ')').TrimEnd().ToLowerInvariant();
}
