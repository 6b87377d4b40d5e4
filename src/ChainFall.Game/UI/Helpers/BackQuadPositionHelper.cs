using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Keeps a quad in the 3D scene behind a UI element: 15 units in front of the camera under the element, facing the camera.</summary>
public sealed class BackQuadPositionHelper : Component
{
    public const float Depth = 15f;

    private RectTransform? centerImage;
    private Camera? _camera;

    public RectTransform? CenterImage { get => centerImage; set => centerImage = value; }

    protected override void Start() => _camera = Camera.MainOf(Runtime);

    protected override void Update()
    {
        if (_camera is null || centerImage is null) return;
        var screen = centerImage.Position;
        Transform.Position = _camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Depth));
        Transform.LookAt(_camera.Transform.Position);
        SelfAxis.TurnAboutUp(Transform, 180f);
    }
}
