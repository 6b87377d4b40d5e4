namespace ChainFall.Game.Services.Integration;

/// <summary>Why an ad is asked for; each purpose has its own remote ad-kind parameter.</summary>
public enum AdReason
{
    /// <summary>Multiply the crystals of a won level.</summary>
    CrystalsReward = 0,
    /// <summary>Continue a lost stage.</summary>
    TryAgain = 1,
    /// <summary>The interstitial between levels or before a restart.</summary>
    LevelStart = 2,
}
