using ChainFall.Engine;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Tests.Services;

public class HapticBrokerButtonTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void AnUnassignedButtonSlotTakesTheButtonOfItsOwnObjectWhenValidated()
    {
        var go = new GameObject("Play");
        var haptic = go.AddComponent<HapticBrokerButton>(); // woken before the button exists
        Assert.Null(haptic.Button);
        var button = go.AddComponent<Button>();

        haptic.OnValidate();

        Assert.Same(button, haptic.Button);
        Assert.Equal(1, button.OnClick.ListenerCount);
        button.OnClick.Invoke(); // no pulse on this platform, and no failure
        Assert.Equal(HapticValue.NotificationSuccess, haptic.HapticValue);
    }

    [Fact]
    public void AButtonAlreadyOnTheObjectIsWatchedFromTheStartAndReleasedOnDestroy()
    {
        var go = new GameObject("Retry");
        var button = go.AddComponent<Button>();
        var haptic = go.AddComponent<HapticBrokerButton>();
        Assert.Same(button, haptic.Button);
        Assert.Equal(1, button.OnClick.ListenerCount);

        GameObject.DestroyImmediate(haptic);

        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
