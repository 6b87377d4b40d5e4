namespace ChainFall.Game.UI.Panels;

/// <summary>The host of the developer menu's controls; the menu itself does the work. Opened from the pause menu, it keeps the game paused.</summary>
public sealed class DevPanel : Panel
{
    protected override bool PausesGame => true;
}
