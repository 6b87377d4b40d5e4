using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>Turns a flat glow towards the main camera every frame, so it reads as a soft round light.</summary>
public sealed class CameraFacing : Component
{
    protected override void LateUpdate()
    {
        // A quad faces along its +z, the camera looks along its −z: the same rotation turns one to the other.
        if (Camera.MainOf(Runtime) is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }
}
