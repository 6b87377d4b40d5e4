using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Stays where it was when it became active, whatever its parent does.</summary>
public sealed class FixedPosition : Component
{
    private Vector3 _position;

    protected override void OnEnable() => _position = Transform.Position;

    protected override void Update() => Transform.Position = _position;
}
