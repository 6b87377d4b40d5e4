using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything below the element to its rectangle.</summary>
public sealed class RectMask : Component
{
}
