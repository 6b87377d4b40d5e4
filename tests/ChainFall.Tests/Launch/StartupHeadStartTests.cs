/*
 * Compares the pictures and sounds that StartupHeadStart.Begin prepares as tasks with those the
 * game gets from UiPictures and SoundBank.
 */
using ChainFall.Game.Audio;
using ChainFall.Game.UI.Controls;
using ChainFall.Launch;

namespace ChainFall.Tests.Launch;

/// <summary>What the window's start makes on workers is what the game would have made on the main thread, made once.</summary>
public class StartupHeadStartTests
{
    [Fact]
    public async Task EveryHudPictureIsPaintedAheadOnceAndIsTheOneTheHudThenShows()
    {
        var painted = await Task.WhenAll(StartupHeadStart.Begin().Pictures);

        // The order matters: each picture is paired by index with the painted one and must be the
        // same object, not a lookalike.
        var shown = new[] { UiPictures.Crystal, UiPictures.Ball, UiPictures.Hand, UiPictures.Play };
        Assert.Equal(shown.Length, painted.Length);
        for (int i = 0; i < shown.Length; i++) Assert.Same(shown[i], painted[i]);
        Assert.All(shown, picture => Assert.Equal((UiPictures.Size, UiPictures.Size, 1), (picture.Width, picture.Height, picture.Version)));
    }

    [Fact]
    public async Task TheSoundsMadeAheadAreTheSamplesTheMainThreadWouldMake()
    {
        var ahead = (await StartupHeadStart.Begin().Sounds).All;
        var here = new SoundBank().All;

        // Names, rates and lengths are compared first; then samples must match exactly, and a
        // failure names the sound.
        Assert.Equal(here.Select(c => (c.Name, c.SampleRate, c.SampleCount)), ahead.Select(c => (c.Name, c.SampleRate, c.SampleCount)));
        for (int i = 0; i < here.Count; i++) Assert.True(here[i].Samples.SequenceEqual(ahead[i].Samples), here[i].Name);
    }
}
