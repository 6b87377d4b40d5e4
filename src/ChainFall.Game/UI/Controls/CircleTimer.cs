using ChainFall.Engine;

namespace ChainFall.Game.UI.Controls;

/// <summary>A part of the stage-lost panel, bound by the UI installer; its behaviour is built with that panel.</summary>
public sealed class CircleTimer : Component
{
}
