using ChainFall.Engine.Container;
using ChainFall.Engine.Storage;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Services;

/// <summary>
/// The player's crystal balance and the counts of the current level and stage. The balance is stored
/// under "collected" in the frame it changes (collected, paid, multiplied; at most once a frame), when
/// the next level starts and when the data is reset: crystals paid for a continue stay paid after a
/// restart, and crystals collected survive a crash.
/// </summary>
public sealed class CrystalService : IInitializable, ITickable
{
    public const string CollectedKey = "collected";
    public const int DefaultMultiplyCoof = 3;

    private int _collectedCount;
    private int _collectedOnLevel;
    private int _foundOnLevel;
    private readonly int _multiplyCoof = DefaultMultiplyCoof;
    private int _collectedOnStage;
    private readonly RemoteSettingsHandler _settings;
    private readonly IPreferenceStore _store;
    private bool _unsaved;

    public CrystalService(RemoteSettingsHandler settings, IPreferenceStore store)
    {
        _settings = settings;
        _store = store;
    }

    /// <summary>Raised with the new balance.</summary>
    public event EventHandler<int>? OnCrystalCollected;

    public int CollectedCount => _collectedCount;
    public int CollectedOnLevel => _collectedOnLevel;
    /// <summary>The crystals picked up on the level, without the level-won multiplier (what "Level_End" reports).</summary>
    public int FoundOnLevel => _foundOnLevel;
    public int MultiplyCoof => _multiplyCoof;
    public int CollectedOnStage { get => _collectedOnStage; set => _collectedOnStage = value; }

    public void Initialize() => _collectedCount = _store.GetInt(CollectedKey, 0);

    public void CollectCrystal()
    {
        _collectedCount = Clamped((long)_collectedCount + 1);
        _collectedOnLevel = Clamped((long)_collectedOnLevel + 1);
        _foundOnLevel = Clamped((long)_foundOnLevel + 1);
        _collectedOnStage = Clamped((long)_collectedOnStage + 1);
        _unsaved = true;
        OnCrystalCollected?.Invoke(this, _collectedCount);
    }

    /// <summary>Stores a balance that changed this frame; a chain collecting ten crystals in a frame writes once.</summary>
    public void Tick()
    {
        if (_unsaved) Store();
    }

    private void Store()
    {
        _unsaved = false;
        _store.SetInt(CollectedKey, _collectedCount);
    }

    public void LevelChanged()
    {
        _collectedOnLevel = 0;
        _foundOnLevel = 0;
        Store();
    }

    public void StageChanged() => _collectedOnStage = 0;

    /// <summary>The level's haul times three: five crystals add ten more and show fifteen.</summary>
    public void Multiply()
    {
        long bonus = (long)_collectedOnLevel * _multiplyCoof;
        _collectedCount = Clamped(_collectedCount + bonus - _collectedOnLevel);
        _collectedOnLevel = Clamped(bonus);
        _unsaved = true;
        OnCrystalCollected?.Invoke(this, _collectedCount);
    }

    /// <summary>Pays for a continue; refuses and changes nothing when the balance is too small.</summary>
    public bool PayCrystals()
    {
        int price = _settings.PayCrystalsAmount;
        if (_collectedCount < price) return false;
        _collectedCount = Clamped((long)_collectedCount - price);
        _unsaved = true;
        return true;
    }

    // Counts are worked out in 64 bits and held at their bounds, so no price or haul ever wraps the balance.
    private static int Clamped(long count) => (int)Math.Clamp(count, 0, int.MaxValue);

    public void ResetData()
    {
        _collectedCount = 0;
        Store();
    }
}
