/*
 * Starts tweens on groups, images and rectangles, steps the headless host by frames or seconds,
 * and checks the values midway, at the end and after a kill.
 */
using System.Numerics;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void AGroupFadesInOverItsDurationAndCallsBackOnce()
    {
        var ui = new UiFixture();
        var panel = ui.Element("panel", 0, 0, 540, 960);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        int opened = 0;
        group.FadeTo(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => opened++);

        ui.Host.Step(); // tweens start counting from the next frame
        ui.Host.StepSeconds(0.25f);
        // Half of a linear 0.5 s fade is about 0.5; the range allows for whole frames.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        // Runs past the end, so a repeated callback would show in the count.
        ui.Host.StepSeconds(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void GraphicFadesKeepTheColourAndKillingStopsThem()
    {
        var ui = new UiFixture();
        var image = ui.ImageAt("hand", 0, 0, 50, 50);
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        image.FadeTo(0f, 0.5f);
        ui.Host.StepSeconds(1f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), image.Color);

        image.FillTo(0f, 1f);
        ui.Host.StepSeconds(0.3f);
        // The fade has already finished, so only the fill is left to kill.
        Assert.Equal(1, image.KillTweens());
        float stopped = image.FillAmount;
        ui.Host.StepSeconds(1f);
        Assert.Equal(stopped, image.FillAmount);
        // Strictly between the ends: the fill had begun and was stopped midway.
        Assert.InRange(stopped, 0.01f, 0.99f);

        image.Rect.MoveTo(new Vector2(300, 400), 0.2f);
        ui.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(300, 400), image.Rect.Position);
    }
}
