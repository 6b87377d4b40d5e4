using ChainFall.Game.UI.Controls;
using ChainFall.Launch;

namespace ChainFall.Tests.Launch;

public class StartupHeadStartTests
{
    [Fact]
    public async Task EveryHudPictureIsPaintedAheadOnceAndIsTheOneTheHudThenShows()
    {
        var painted = await Task.WhenAll(StartupHeadStart.Begin());

        var shown = new[] { UiPictures.Crystal, UiPictures.Ball, UiPictures.Hand, UiPictures.Play };
        Assert.Equal(shown.Length, painted.Length);
        for (int i = 0; i < shown.Length; i++) Assert.Same(shown[i], painted[i]);
        Assert.All(shown, picture => Assert.Equal((UiPictures.Size, UiPictures.Size, 1), (picture.Width, picture.Height, picture.Version)));
    }
}
