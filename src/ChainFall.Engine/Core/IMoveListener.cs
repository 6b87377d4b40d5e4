namespace ChainFall.Engine.Core;

/// <summary>
/// Told once, at the next change of a transform's world pose, that it moved: what mirrors or checks a pose waits on
/// this instead of comparing every object every frame. Listen again to hear the change after.
/// </summary>
internal interface IMoveListener
{
    void TransformMoved();
}
