using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Controls;

/// <summary>The marker on the progress bar's dot of the stage that was lost; it moves there each time it appears.</summary>
public sealed class LooseDot : Component
{
    private ProgressController? _controller;

    [Inject]
    public void Init(ProgressController controller) => _controller = controller;

    protected override void OnEnable()
    {
        if (_controller is null) return;
        var at = _controller.ActiveDotPos;
        if (GetComponent<RectTransform>() is { } rect) rect.Position = new Vector2(at.X, at.Y);
        else Transform.Position = at;
    }
}
