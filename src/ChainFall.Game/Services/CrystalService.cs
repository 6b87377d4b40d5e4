using ChainFall.Engine.Container;
using ChainFall.Engine.Storage;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Services;

/// <summary>
/// The player's crystal balance and the counts of the current level and stage. The balance is stored
/// under "collected" only when the next level starts and when the data is reset.
/// </summary>
public sealed class CrystalService : IInitializable
{
    public const string CollectedKey = "collected";
    public const int DefaultMultiplyCoof = 3;

    private int _collectedCount;
    private int _collectedOnLevel;
    private readonly int _multiplyCoof = DefaultMultiplyCoof;
    private int _collectedOnStage;
    private readonly RemoteSettingsHandler _settings;
    private readonly IPreferenceStore _store;

    public CrystalService(RemoteSettingsHandler settings, IPreferenceStore store)
    {
        _settings = settings;
        _store = store;
    }

    /// <summary>Raised with the new balance.</summary>
    public event EventHandler<int>? OnCrystalCollected;

    public int CollectedCount => _collectedCount;
    public int CollectedOnLevel => _collectedOnLevel;
    public int MultiplyCoof => _multiplyCoof;
    public int CollectedOnStage { get => _collectedOnStage; set => _collectedOnStage = value; }

    public void Initialize() => _collectedCount = _store.GetInt(CollectedKey, 0);

    public void CollectCrystal()
    {
        _collectedCount = Clamped((long)_collectedCount + 1);
        _collectedOnLevel = Clamped((long)_collectedOnLevel + 1);
        _collectedOnStage = Clamped((long)_collectedOnStage + 1);
        OnCrystalCollected?.Invoke(this, _collectedCount);
    }

    public void LevelChanged()
    {
        _collectedOnLevel = 0;
        _store.SetInt(CollectedKey, _collectedCount);
    }

    public void StageChanged() => _collectedOnStage = 0;

    /// <summary>The level's haul times three: five crystals add ten more and show fifteen.</summary>
    public void Multiply()
    {
        long bonus = (long)_collectedOnLevel * _multiplyCoof;
        _collectedCount = Clamped(_collectedCount + bonus - _collectedOnLevel);
        _collectedOnLevel = Clamped(bonus);
        OnCrystalCollected?.Invoke(this, _collectedCount);
    }

    /// <summary>Pays for a continue; refuses and changes nothing when the balance is too small.</summary>
    public bool PayCrystals()
    {
        int price = _settings.PayCrystalsAmount;
        if (_collectedCount < price) return false;
        _collectedCount = Clamped((long)_collectedCount - price);
        return true;
    }

    // Counts are worked out in 64 bits and held at their bounds, so no price or haul ever wraps the balance.
    private static int Clamped(long count) => (int)Math.Clamp(count, 0, int.MaxValue);

    public void ResetData()
    {
        _collectedCount = 0;
        _store.SetInt(CollectedKey, 0);
    }
}
