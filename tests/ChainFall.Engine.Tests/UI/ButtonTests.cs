/*
 * Sends pointer input at screen positions to a button built by a shared helper and checks which
 * handlers run and which state the button shows. The helper's button covers x 100 to 300 and y 100
 * to 180, so (150, 120) is on it and (400, 400) is off it. Its click handler adds to a list, and
 * the tests count clicks by the length of that list.
 */
using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.UI;

public class ButtonTests
{
    private static (UiFixture ui, Button button, List<string> clicks) MakeButton()
    {
        var ui = new UiFixture();
        var button = ui.Control<Button>("play", 100, 100, 200, 80);
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("play"));
        return (ui, button, clicks);
    }

    [Fact]
    public void AClickOnTheButtonCallsItsHandlersOnce()
    {
        var (ui, button, clicks) = MakeButton();
        ui.Click(150, 120);
        Assert.Equal(new[] { "play" }, clicks);

        // A click on a child label bubbles up to the button.
        var label = new GameObject("label", button.Transform).AddComponent<Text>();
        label.RaycastTarget = true;
        // The label is stretched over the whole button so that the click point hits it. The
        // raycast below confirms that the label, not the button, is on top.
        label.Rect.Stretch();
        Assert.Equal(label.GameObject, ui.Ui.Raycast(new Vector2(150, 120)));
        ui.Click(150, 120);
        Assert.Equal(2, clicks.Count);
    }

    [Theory]
    [InlineData(150, 120, 400, 400, 0)] // pressed on it, released elsewhere: no click
    [InlineData(400, 400, 150, 120, 0)] // pressed elsewhere, released on it: no click
    [InlineData(150, 120, 155, 125, 1)] // a small slip stays a click
    [InlineData(110, 110, 290, 170, 1)] // a long move within it still clicks: nothing drags a button
    public void OnlyAPressAndReleaseOnTheButtonClicks(float x0, float y0, float x1, float y1, int expected)
    {
        var (ui, _, clicks) = MakeButton();
        ui.Pointer.PointerDown(new Vector2(x0, y0));
        // The pointer passes through the midpoint on its way, as a real move would. In the last
        // row it stays on the button throughout, in the first it has left it by (275, 260).
        ui.Pointer.PointerMove(new Vector2((x0 + x1) / 2, (y0 + y1) / 2));
        ui.Pointer.PointerUp(new Vector2(x1, y1));
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void HoverAndPressShowInTheTintAndANonInteractableButtonIgnoresClicks()
    {
        var (ui, button, clicks) = MakeButton();
        var image = button.GetComponent<Image>()!;
        ui.Host.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        ui.Pointer.PointerMove(new Vector2(150, 120));
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        ui.Pointer.PointerDown(new Vector2(150, 120));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // The state changes with the pointer event itself, but the tint is applied as frames pass,
        // so frames are stepped before the colours are read.
        ui.Host.Step(10);
        Assert.Equal(button.Colors.Pressed, image.Tint);
        Assert.True(image.DrawnColor.R < 0.8f);

        ui.Pointer.PointerMove(new Vector2(400, 400)); // slid off while held
        // Holding the pointer down is not enough for the pressed look: it must also be over the
        // button.
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        ui.Pointer.PointerUp(new Vector2(400, 400));
        Assert.False(button.IsPressed);

        button.Interactable = false;
        ui.Click(150, 120);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        ui.Host.Step(10);
        Assert.Equal(button.Colors.Disabled, image.Tint);

        button.Interactable = true;
        ui.Click(150, 120);
        Assert.Single(clicks);
    }

    [Fact]
    public void AFadeGroupThatIsNotInteractableStopsTheButtonButStillCatchesThePointer()
    {
        var (ui, button, clicks) = MakeButton();
        var behind = ui.Control<Button>("behind", 0, 0, 540, 960);
        // As first sibling this full-size button lies behind the other one and receives only
        // clicks that the front one lets through.
        behind.Transform.SetAsFirstSibling();
        int behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        var group = button.GameObject.AddComponent<CanvasGroup>();

        group.Interactable = false;
        ui.Click(150, 120);
        Assert.Empty(clicks);
        // The click is swallowed: the front button ignores it but still blocks the one behind.
        Assert.Equal(0, behindClicks);
        Assert.False(button.IsInteractable());

        group.Interactable = true;
        // With raycasts not blocked the group is invisible to the pointer, so the click falls
        // through although the button is interactable again.
        group.BlocksRaycasts = false;
        ui.Click(150, 120);
        Assert.Empty(clicks);
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void HandlersMayRemoveThemselvesWhileTheClickIsBeingSent()
    {
        var (ui, button, clicks) = MakeButton();
        // The variable is declared first because the lambda refers to itself in order to be
        // removed.
        Action? once = null;
        once = () => { clicks.Add("once"); button.OnClick.RemoveListener(once!); };
        button.OnClick.AddListener(once);
        ui.Click(150, 120);
        ui.Click(150, 120);
        // The first click runs both handlers in the order they were added, and the removal during
        // it does not disturb the call. The second click finds only "play".
        Assert.Equal(new[] { "play", "once", "play" }, clicks);

        button.OnClick.RemoveAllListeners();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
