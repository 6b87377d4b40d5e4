/*
 * Exercises the toggle, slider and drop-down through pointer input and through their properties,
 * with a listener collecting each reported change in a list. The lists are compared whole, so a
 * missing, repeated or unwanted notification fails a test just as a wrong value does. Drop-down
 * rows exist only while the list is open, so they are looked up by name under the canvas after the
 * opening click.
 */
using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void AToggleFlipsOnEachClickAndReportsOnlyRealChanges()
    {
        var ui = new UiFixture();
        var toggle = ui.Control<Toggle>("delay", 10, 10, 60, 60);
        var check = ui.ImageAt("check", 0, 0, 60, 60, toggle.GameObject);
        // The toggle switches this image on and off with its value, which is why the image's
        // Enabled flag is checked beside IsOn.
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        Assert.False(check.Enabled);
        ui.Click(30, 30); // the check mark is hit and the click bubbles to the toggle
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.Click(30, 30);
        toggle.IsOn = false; // already off
        toggle.SetIsOnWithoutNotify(true);
        // Two clicks give two reports. Setting the value it already has and the silent setter add
        // none, though the silent setter does update the check mark.
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(check.Enabled);

        toggle.Interactable = false;
        ui.Click(30, 30);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void ASliderTakesItsValueFromWhereItIsPressedAndDragged()
    {
        var ui = new UiFixture();
        var slider = ui.Control<Slider>("gravity", 100, 100, 200, 40);
        var fill = ui.Element("fill", 0, 0, 0, 40, slider.GameObject).GetComponent<RectTransform>()!;
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1), Vector2.Zero);
        // The fill starts with no width, so the width of 50 checked below can only come from the
        // slider.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.MaxValue = 20f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        ui.Pointer.PointerDown(new Vector2(150, 120)); // a quarter along
        // The slider spans x 100 to 300, so 150 is (150 - 100) / 200 = 0.25 of the way, and 0.25 *
        // 20 = 5. The fill takes the same share of 200, which is 50.
        Assert.Equal(5f, slider.Value, 4);
        Assert.Equal(50f, fill.ScreenRect.Width, 3);
        ui.Pointer.PointerMove(new Vector2(250, 120)); // dragged to three quarters
        Assert.Equal(15f, slider.Value, 4);
        ui.Pointer.PointerMove(new Vector2(900, 120)); // far past the end: clamped
        ui.Pointer.PointerUp(new Vector2(900, 120));
        Assert.Equal(20f, slider.Value);
        // The release at the same spot as the last move changes nothing and so reports nothing.
        Assert.Equal(new[] { 5f, 15f, 20f }, seen);

        slider.Value = 9.81f;
        Assert.Equal(9.81f, slider.Value, 4);
        Assert.Equal(9.81f / 20f, slider.NormalizedValue, 4);
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        // NaN cannot be clamped or rounded into the range, so it is ignored and the value stays at
        // 4.
        slider.Value = float.NaN;
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void ADropDownOpensOnAClickAndPickingARowSetsTheValue()
    {
        var ui = new UiFixture();
        var dropdown = ui.Control<Dropdown>("levels", 100, 600, 300, 60);
        var caption = new GameObject("caption", dropdown.Transform).AddComponent<Text>();
        dropdown.CaptionText = caption;
        var options = new List<string>();
        for (int i = 0; i < 25; i++) options.Add("level" + i);
        dropdown.AddOptions(options);
        // Set before the listener is added, so this change is not in the list checked later.
        dropdown.Value = 3;
        Assert.Equal("level3", caption.Value);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        ui.Click(250, 630);
        Assert.True(dropdown.IsExpanded);
        // Rows hang below the drop-down, the chosen one in view; find row 5 on the screen and click it.
        var row = ui.Canvas.GameObject.GetComponentsInChildren<RectTransform>().Find(r => r.Name == "Item 5")!;
        ui.Click(row.ScreenRect.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(5, dropdown.Value);
        Assert.Equal("level5", caption.Value);
        Assert.Equal(new[] { 5 }, seen);

        ui.Host.Step(); // the closed list is removed at the end of the frame
        Assert.Null(ui.Canvas.Transform.Find("Dropdown List"));

        // A click beside the open list closes it without a change.
        ui.Click(250, 630);
        // x = 500 lies right of the drop-down, which ends at 400, so the click hits no row.
        ui.Click(500, 900);
        Assert.False(dropdown.IsExpanded);
        Assert.Single(seen);
    }

    [Fact]
    public void ADropDownKeepsItsValueWithinTheOptions()
    {
        var ui = new UiFixture();
        var dropdown = ui.Control<Dropdown>("levels", 0, 0, 100, 40);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        dropdown.AddOptions(new[] { "a", "b", "c" });
        // Three options allow indexes 0 to 2, so 7 is clamped to 2 and reported as 2. Assigning 2
        // again is no change and reports nothing.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
        dropdown.Value = 2;
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal(new[] { 2 }, seen);

        dropdown.Value = 2;
        // Clearing puts the value back to 0 without a report: the final list holds only the two
        // explicit changes to 2.
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        ui.Click(50, 20); // nothing to show
        Assert.False(dropdown.IsExpanded);

        // Options filled in again (a list of levels rebuilt) show the first, not a stale index.
        var caption = new GameObject("caption", dropdown.Transform).AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "x", "y" });
        Assert.Equal(0, dropdown.Value);
        // The value was 0 before and after, so the caption must be refreshed by adding options,
        // not by a change of value.
        Assert.Equal("x", caption.Value);
        Assert.Equal(new[] { 2, 2 }, seen);
    }

    [Fact]
    public void ALongOpenListScrollsByDragging()
    {
        var ui = new UiFixture();
        var dropdown = ui.Control<Dropdown>("levels", 100, 700, 300, 60);
        for (int i = 0; i < 25; i++) dropdown.AddOption("level" + i);
        ui.Click(250, 730);
        // Looks the row up afresh on each call, so the positions read after the drag are the
        // current ones.
        RectTransform Row(int i) => ui.Canvas.GameObject.GetComponentsInChildren<RectTransform>().Find(r => r.Name == "Item " + i)!;
        float before = Row(0).ScreenRect.Y;
        ui.Pointer.PointerDown(Row(2).ScreenRect.Center);
        ui.Pointer.PointerMove(Row(2).ScreenRect.Center + new Vector2(0, 96));
        // The row has moved along with the pointer, so the release lands on the same row that was
        // pressed. Only the distance dragged keeps this from being a pick.
        ui.Pointer.PointerUp(Row(2).ScreenRect.Center);
        Assert.Equal(before + 96, Row(0).ScreenRect.Y, 3);
        Assert.True(dropdown.IsExpanded); // a drag is not a pick
        Assert.Equal(0, dropdown.Value);
    }
}
