/*
 * Derives the overlay's wording and close-button state purely from the ad passed in: its kind
 * picks the branch, then its finished or rewarded flag picks the text.
 */
using System.Globalization;

namespace ChainFall.Game.Integration.Ads;

/// <summary>What the full-screen ad overlay writes for the ad on screen; kept apart so it is tested without a window.</summary>
public readonly record struct AdOverlayText(string Title, string Body, string Countdown, string CloseLabel, bool CloseEnabled)
{
    public static AdOverlayText For(AdPresentation ad)
    {
        // Rounds up, so 0.2 s left reads 1; the 1e-9 keeps rounding noise such as 3.0000000001
        // from reading 4. AdOverlay.Update repeats this formula to decide when to refresh, so
        // change both together.
        int seconds = (int)Math.Ceiling(ad.Remaining - 1e-9);
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        if (ad.Kind == AdKind.Interstitial)
        {
            return ad.IsFinished
                ? new(ad.Title, "This is a stand-in for a real advertisement.", "", "Close", true)
                : new(ad.Title, "This is a stand-in for a real advertisement.", $"You can close this ad in {s} s", "Close", false);
        }
        // Unlike an interstitial, this kind can be closed early; the label then says the reward is
        // lost.
        return ad.Rewarded
            ? new(ad.Title, "Thanks for watching. Your reward is on its way.", "Reward earned", "Close", true)
            : new(ad.Title, "Watch to the end to earn your reward.", $"Reward in {s} s", "Close without reward", true);
    }
}
