namespace ChainFall.Game.UI.Panels;

/// <summary>Routed to by the flow controller; its own content and behaviour are built with the panel itself.</summary>
public sealed class TutorialPanel : Panel
{
}
