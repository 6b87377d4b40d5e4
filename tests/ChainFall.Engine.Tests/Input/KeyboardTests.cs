/*
 * Checks that key presses made between frames are counted in the next frame and gone in the one
 * after. The tests press keys on a headless host's keyboard, then step frames while an Update hook
 * records what game code would read.
 */
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Input;

public class KeyboardTests
{
    [Fact]
    public void APressedKeyReadsAsPressedForTheNextFrameOnly()
    {
        var host = new HeadlessHost();
        var keyboard = Keyboard.Of(host.Runtime);
        // Presses and reads meet through this one shared object, so asking twice must not make a
        // second keyboard.
        Assert.Same(keyboard, Keyboard.Of(host.Runtime));
        var seen = new List<bool>();
        host.Runtime.Hook(FramePhase.Update, () => seen.Add(keyboard.WasPressed(Key.Space)));

        keyboard.Press(Key.Space);
        host.Step(3);

        Assert.Equal(new[] { true, false, false }, seen);
        Assert.False(keyboard.WasPressed(Key.R));
    }

    [Fact]
    public void TwoPressesOfAKeyBetweenTwoFramesCountTwice()
    {
        var host = new HeadlessHost();
        var keyboard = Keyboard.Of(host.Runtime);
        var seen = new List<int>();
        host.Runtime.Hook(FramePhase.Update, () => seen.Add(keyboard.TimesPressed(Key.Escape)));

        keyboard.Press(Key.Escape);
        keyboard.Press(Key.Escape);
        host.Step(2);

        Assert.Equal(new[] { 2, 0 }, seen);
    }
}
