using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Faces the main camera every frame; flipped, it shows its back instead.</summary>
public sealed class Billboard : Component
{
    private bool _flip;

    public bool Flip { get => _flip; set => _flip = value; }

    protected override void Update()
    {
        if (Camera.MainOf(Runtime) is not { } camera) return;
        Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
        if (_flip) SelfAxis.TurnAboutUp(Transform, 180f);
    }
}
