/*
 * Checks how the haptic component finds the button it listens to and how it keeps exactly one
 * click listener on it. The listener count on the button's OnClick shows whether the component
 * subscribed, moved or let go. Both tests depend on the order in which button and component are
 * added to the object.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Tests.Services;

public class HapticBrokerButtonTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each test has its own host, built
    /// before its objects.
    /// </summary>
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

        // Validated again, it keeps listening once.
        haptic.OnValidate();
        Assert.Equal(1, button.OnClick.ListenerCount);

        // A button the designer assigned is kept on validation, and only that one is watched.
        var other = new GameObject("Other").AddComponent<Button>();
        haptic.Button = other;
        haptic.OnValidate();
        Assert.Same(other, haptic.Button);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(1, other.OnClick.ListenerCount);
    }

    [Fact]
    public void AButtonAlreadyOnTheObjectIsWatchedFromTheStartAndReleasedOnDestroy()
    {
        var go = new GameObject("Retry");
        var button = go.AddComponent<Button>();
        var haptic = go.AddComponent<HapticBrokerButton>();
        Assert.Same(button, haptic.Button);
        Assert.Equal(1, button.OnClick.ListenerCount);

        // Destroys the component alone; the button stays, so its listener count can still be read.
        GameObject.DestroyImmediate(haptic);

        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
