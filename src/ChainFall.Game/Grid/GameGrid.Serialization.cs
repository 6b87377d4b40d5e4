using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Grid;

// Writing a stage to its file and filling it from one. While a stage is read or written its root stands
// at the origin unturned, so world positions are stage positions.
public sealed partial class GameGrid
{
    private const string CloneMark = "(Clone)";

    /// <summary>The compact JSON text of the stage's current content.</summary>
    public string Serialize()
    {
        ReInit();
        var grid = new SerializedGrid { tryCount = _tryCount, tablePrefab = _tablePrefab?.Name ?? "" };
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            grid.cells.Add(new SerializedCell
            {
                coords = cell.Coords,
                color = cell.Color,
                emission = cell.EmissionColor,
                angle = WrittenAngle(cell.Transform.EulerAngles.Y),
                colorAfterFall = cell.ColorAfterFall,
            });
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var obstacle = _obstacles[i];
            grid.obstacles.Add(new SerializedObstacle
            {
                position = obstacle.Transform.Position,
                rotation = obstacle.Transform.Rotation,
                color = obstacle.Color,
                prefabName = obstacle.Name.RemoveBetween('(', ')').TrimEnd(),
            });
        }
        for (int i = 0; i < _crystals.Count; i++)
            grid.crystals.Add(new SerializedCrystal { position = _crystals[i].Transform.Position, color = _crystals[i].Color });
        Runtime.Log.Write("cells count {0}", grid.cells.Count);
        return StageJson.Write(grid);
    }

    // Reading a turn back from a rotation leaves float noise (180 comes back as 180.00002); a thousandth
    // of a degree is far below what anyone sees, and keeps a written stage free of that noise.
    private static float WrittenAngle(float degrees) => MathUtil.Wrap360(MathF.Round(degrees, 3));

    /// <summary>
    /// Fills the stage from a stage file at run time, dominoes and crystals taken from their pools.
    /// Text that is not a stage file throws <see cref="StageFileException"/> before anything changes.
    /// </summary>
    public void Deserialize(string json, string tablePostfix, string obstaclePostfix, string? source = null) =>
        Deserialize(StageJson.Parse(json, source), tablePostfix, obstaclePostfix, source);

    /// <summary>Fills the stage at run time from a stage file already read and checked.</summary>
    public void Deserialize(SerializedGrid grid, string tablePostfix, string obstaclePostfix, string? source = null)
    {
        BeginFill(grid, tablePostfix, source);
        for (int i = 0; i < grid.cells.Count; i++)
        {
            var record = grid.cells[i];
            // The matcher changes the colour of the domino made, never the file's record.
            if (_colorMatcher is not null)
                record = new SerializedCell
                {
                    coords = record.coords, color = _colorMatcher.MatchWithPaletter(record.color),
                    emission = record.emission, angle = record.angle, colorAfterFall = record.colorAfterFall,
                };
            var cell = _cellFactory is not null ? _cellFactory.Create(record, Transform) : CreateUnpooledCell(record);
            _cells.Add(cell);
        }
        PlaceObstacles(grid, obstaclePostfix, source);
        for (int i = 0; i < grid.crystals.Count; i++)
        {
            var c = grid.crystals[i];
            if (_crystalFactory is not null) AddCrystalByFactory(c.position, c.color);
            else AddCrystal(c.position, c.color);
        }
    }

    /// <summary>The authoring fill: dominoes and crystals are made straight from their templates, without pools.</summary>
    public void DeserializeEditor(string json, string tablePostfix, string obstaclePostfix, string? source = null)
    {
        var grid = StageJson.Parse(json, source);
        BeginFill(grid, tablePostfix, source);
        for (int i = 0; i < grid.cells.Count; i++)
        {
            var record = grid.cells[i];
            var cell = AddDomino(record.coords, record.angle);
            cell.ColorAfterFall = record.colorAfterFall;
            cell.SetColor(_colorMatcher is not null ? _colorMatcher.MatchWithPaletter(record.color) : record.color, false);
            cell.EmissionColor = record.emission;
        }
        PlaceObstacles(grid, obstaclePostfix, source);
        for (int i = 0; i < grid.crystals.Count; i++) AddCrystal(grid.crystals[i].position, grid.crystals[i].color);
    }

    // Steps shared by both fills: clear the old content, find the table, take the try count.
    private void BeginFill(SerializedGrid grid, string tablePostfix, string? source)
    {
        _loadWarnings.Clear();
        ClearContent();
        ReInit();

        var baseName = string.IsNullOrEmpty(grid.tablePrefab) ? TableMain : grid.tablePrefab.Replace(CloneMark, "", StringComparison.Ordinal);
        var tableName = baseName + (tablePostfix ?? "");
        _tablePrefab = _holder?.PrefabByName(tableName);
        _table = null;
        if (_tablePrefab is not null)
        {
            var table = _tablePrefab.Instantiate(Transform);
            _table = table.GetComponentInChildren<MeshRenderer>();
        }
        else Warn($"{Describe(source)}: no table template named {MessageText.Quote(tableName)}; the stage has no table");

        _tryCount = grid.tryCount;
        _oldTryCount = grid.tryCount;
    }

    private void PlaceObstacles(SerializedGrid grid, string obstaclePostfix, string? source)
    {
        UnknownTemplates? unknown = null;
        for (int i = 0; i < grid.obstacles.Count; i++)
        {
            var record = grid.obstacles[i];
            var name = record.prefabName.Replace(CloneMark, "", StringComparison.Ordinal) + (obstaclePostfix ?? "");
            var template = _holder?.PrefabByName(name);
            if (template is null)
            {
                (unknown ??= new UnknownTemplates()).Add(name, i);
                continue;
            }
            var go = template.Instantiate(record.position, UnitOrIdentity(record.rotation), Transform);
            if (go.GetComponent<Obstacle>() is { } obstacle) _obstacles.Add(obstacle);
        }
        if (unknown is not null) Warn($"{Describe(source)}: {unknown}");
    }

    // Obstacles whose template is not registered, gathered into one warning: a name and the first
    // obstacle that uses it for the first few names, then counts.
    private sealed class UnknownTemplates
    {
        private readonly Dictionary<string, (int first, int count)> _names = new(StringComparer.Ordinal);
        private readonly List<string> _order = new();
        private int _count;

        public void Add(string name, int index)
        {
            _count++;
            if (_names.TryGetValue(name, out var seen)) _names[name] = (seen.first, seen.count + 1);
            else
            {
                _names.Add(name, (index, 1));
                _order.Add(name);
            }
        }

        public override string ToString()
        {
            if (_count == 1)
                return $"obstacles[{_names[_order[0]].first}] names the template {MessageText.Quote(_order[0])}, which is not registered; the obstacle is left out";
            var names = new ProblemTally();
            foreach (var name in _order)
            {
                var (first, count) = _names[name];
                names.Add(count == 1 ? $"{MessageText.Quote(name)} (obstacles[{first}])" : $"{MessageText.Quote(name)} ({count}, the first obstacles[{first}])");
            }
            string other = names.Count > ProblemTally.Listed ? " names" : "";
            return $"{_count} obstacles name templates that are not registered and are left out: {names}{other}";
        }
    }

    // A rotation missing from the file reads as all zeros, which turns nothing into a valid pose. The
    // components are scaled by the largest first: at 2e19 their squares overflow a float, and dividing
    // by an endless length would give the zero quaternion.
    internal static Quaternion UnitOrIdentity(Quaternion q)
    {
        float largest = MathF.Max(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)), MathF.Max(MathF.Abs(q.Z), MathF.Abs(q.W)));
        if (!(largest > 0f) || !float.IsFinite(largest)) return Quaternion.Identity;
        var scaled = new Quaternion(q.X / largest, q.Y / largest, q.Z / largest, q.W / largest);
        return largest * scaled.Length() > 1e-6f ? Quaternion.Normalize(scaled) : Quaternion.Identity;
    }

    // Pooled dominoes and crystals go back to their pools; the rest are destroyed at once.
    private void ClearContent()
    {
        StopPlaying();
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.IsPooled) cell.Dispose();
            else GameObject.DestroyImmediate(cell.GameObject);
        }
        for (int i = 0; i < _obstacles.Count; i++) GameObject.DestroyImmediate(_obstacles[i].GameObject);
        for (int i = 0; i < _crystals.Count; i++)
        {
            var crystal = _crystals[i];
            if (crystal.IsPooled) crystal.Dispose();
            else GameObject.DestroyImmediate(crystal.GameObject);
        }
        _cells.Clear();
        _obstacles.Clear();
        _crystals.Clear();
    }

    private Cell CreateUnpooledCell(SerializedCell record)
    {
        var cell = AddDomino(record.coords, record.angle);
        cell.ColorAfterFall = record.colorAfterFall;
        cell.SetColor(record.color, false);
        cell.EmissionColor = record.emission;
        _cells.Remove(cell);
        return cell;
    }

    private void Warn(string message)
    {
        _loadWarnings.Add(message);
        Runtime.Log.Write(message);
    }

    private static string Describe(string? source) => string.IsNullOrEmpty(source) ? "stage file" : source;
}
