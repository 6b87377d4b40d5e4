namespace ChainFall.Game.UI.Panels;

/// <summary>The host of the developer menu's controls; the menu itself does the work.</summary>
public sealed class DevPanel : Panel
{
}
