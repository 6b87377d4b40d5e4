/*
 * Follows the sound setting both ways through the main menu: from the store and GameSounds to the
 * toggle, and from a press on the toggle back to both.
 */
using ChainFall.Engine.UI;
using ChainFall.Game.Audio;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.Tests.UI;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.Audio;

public class SoundToggleTests
{
    [Fact]
    public void TheMainMenusSoundSwitchShowsTheStoredStateAndAPressSwitchesTheSoundAndStoresIt()
    {
        var prefs = new InMemoryPreferenceStore();
        // Written before the game and its sounds are created, so they start from a stored "off".
        prefs.SetString(GameSounds.SoundOnKey, "False");
        using var ui = new UiFixture(GameFixture.Levels([GameFixture.ShortRow()], [GameFixture.ShortRow()]), prefs);
        var sounds = GameSounds.Install(ui.Game.Host.Runtime, prefs);
        ui.Panels.Open<MainPanel>(0f);
        // Gives the opened panel time to settle before its toggle is read and pressed.
        ui.StepSeconds(0.6f);
        var toggle = ui.Panel<MainPanel>().GetComponentInChildren<SoundToggle>()!.GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);

        var at = toggle.GetComponent<RectTransform>()!.ScreenRect.Center;
        ui.Pointer.PointerDown(at);
        ui.Pointer.PointerUp(at);
        Assert.True(toggle.IsOn);
        Assert.True(sounds.IsOn);
        Assert.Equal("True", prefs.GetString(GameSounds.SoundOnKey));

        sounds.Switch(false);                      // switched elsewhere: the switch on screen follows
        // No frame is stepped after the switch, so the toggle has to update during the call
        // itself.
        Assert.False(toggle.IsOn);
    }
}
