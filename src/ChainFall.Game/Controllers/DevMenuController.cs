using ChainFall.Engine;

namespace ChainFall.Game.Controllers;

/// <summary>The developer menu inside the developer panel, bound by the UI installer; its controls are built with the menu itself.</summary>
public sealed class DevMenuController : Component
{
}
