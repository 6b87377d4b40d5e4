using ChainFall.Game.Settings;

namespace ChainFall.Game.Services;

/// <summary>
/// The level-won panel's "you beat N % of players". No scores exist anywhere: the figure comes from the
/// levels passed through an authored curve plus a little randomness, and during a run it never falls
/// (except right after a figure of 100 %).
/// </summary>
public sealed class RecordsService
{
    /// <summary>The figure's randomness is seeded, so that runs with the same choices show the same figures.</summary>
    public const int RandomSeed = 0x5EC0;

    private readonly RemoteSettingsHandler _settings;
    private readonly RecordsSettings _recSettings;
    private int _lastShownValue;
    private readonly Random _random = new(RandomSeed);

    public RecordsService(RemoteSettingsHandler settings, RecordsSettings recSettings)
    {
        _settings = settings;
        _recSettings = recSettings;
    }

    /// <summary>−1 for no figure, else the rest r: the panel shows 100 − r as the share of players beaten.</summary>
    public int GetPercentForLevel(int levelNumber)
    {
        _ = _settings;
        int n = levelNumber;
        int start = _recSettings.StartLevel, end = _recSettings.EndLevel;
        if (end < n) n = end;
        if (n - start < 0) return -1;
        // The count itself is divided, not its distance from the start level.
        float position = n / (float)(end - start);
        float v = _recSettings.CurveValue(position);
        int addend = _recSettings.RandomFactor > 1 ? _random.Next(_recSettings.RandomFactor) : 0;
        int r = addend + (int)(100f - 100f * v);
        int result = _lastShownValue == 0 || r <= _lastShownValue ? r : _lastShownValue;
        _lastShownValue = result;
        return result;
    }
}
