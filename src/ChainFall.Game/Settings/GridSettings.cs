using ChainFall.Engine.Scenes;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Settings;

/// <summary>Stage-building settings: the dominoes' standing height and the domino and crystal templates.</summary>
public sealed class GridSettings
{
    private bool _ballSpawnDelay;

    public GridSettings(float yOffset, Template<Cell> cellPrefab, Template<Crystal> crystalPrefab, bool ballSpawnDelay = true)
    {
        YOffset = yOffset;
        CellPrefab = cellPrefab;
        CrystalPrefab = crystalPrefab;
        _ballSpawnDelay = ballSpawnDelay;
    }

    /// <summary>Height at which a reset stands the dominoes.</summary>
    public float YOffset { get; }
    public Template<Cell> CellPrefab { get; }
    public Template<Crystal> CrystalPrefab { get; }

    /// <summary>The developer menu's toggle. Ball spawning itself follows the remote parameter of the same name.</summary>
    public bool IsBallSpawnDelayed => _ballSpawnDelay;

    public void SetSpawnDelay(bool isOn) => _ballSpawnDelay = isOn;
}
