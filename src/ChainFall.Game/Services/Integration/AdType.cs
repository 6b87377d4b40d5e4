namespace ChainFall.Game.Services.Integration;

/// <summary>Kind of ad. The numbers are what the remote ad-kind parameters carry.</summary>
public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
    Off = 2,
}
