using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Moves freely in x and z but keeps the height it was created at.</summary>
public sealed class HoldYPos : Component
{
    private float yPos;

    protected override void Awake() => yPos = Transform.Position.Y;

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, yPos, p.Z);
    }
}
