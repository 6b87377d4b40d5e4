using ChainFall.Engine.Core;
using ChainFall.Engine.UI;

namespace ChainFall.Game.UI.Controls;

/// <summary>One stage's dot on the progress bar; its highlight marks the stage being played.</summary>
public sealed class ProgressDot : Component
{
    public const float FadeDuration = 0.5f;

    private Image? selection;
    private bool _chosen;

    public Image? Selection => selection;

    public void Compose(Image highlight) => selection = highlight;

    // A dot made while its scene is still waking wakes after the bar has already chosen its highlight.
    protected override void Awake()
    {
        if (selection is not null && !_chosen) selection.Enabled = false;
    }

    public void Select(bool fade)
    {
        _chosen = true;
        if (selection is null) return;
        selection.KillTweens();
        if (fade)
        {
            selection.Alpha = 0f;
            selection.Enabled = true;
            selection.FadeTo(1f, FadeDuration);
        }
        else
        {
            selection.Alpha = 1f;
            selection.Enabled = true;
        }
    }

    public void Unselect(bool fade)
    {
        _chosen = true;
        if (selection is null) return;
        if (!fade)
        {
            selection.KillTweens();
            selection.Alpha = 0f;
            selection.Enabled = false;
            return;
        }
        if (!selection.Enabled) return;
        selection.KillTweens();
        var image = selection;
        image.FadeTo(0f, FadeDuration).OnComplete(() => image.Enabled = false);
    }
}
