/*
 * Drives the developer menu against a full UI fixture and checks its effect on the game's services
 * and saves. Open builds a game with a chosen number of one-stage levels, opens DevPanel, waits
 * for it to fade in and resolves the menu controller from the UI's scope. Buttons and switches are
 * then pressed through the pointer, so a covered control fails the test, while the drop-down and
 * the slider are set by value. Each test disposes the fixture it gets from Open.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.UI;

/// <summary>The developer menu, pressed through the pointer inside its panel.</summary>
public class DevMenuTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>
    /// Preferences must be filled before this call, because the services take their starting values
    /// from them while the fixture is built and run.
    /// </summary>
    private static (UiFixture ui, DevMenuController menu) Open(int levels = 3, InMemoryPreferenceStore? prefs = null)
    {
        // Each entry is one level holding a single stage, so winning that stage also finishes the
        // level.
        var ui = new UiFixture(GameFixture.Levels(Enumerable.Repeat(new[] { Row }, levels).ToArray()), prefs);
        ui.StepSeconds(0.5f);
        ui.Panels.Open<DevPanel>(0f);
        ui.StepSeconds(0.6f);
        return (ui, ui.Ui.Scope.Resolve<DevMenuController>());
    }

    [Fact]
    public void TheLevelListNamesEveryLevelOfTheCatalogueWithTheCurrentOneChosenAndAChoiceJumpsThere()
    {
        var prefs = new InMemoryPreferenceStore();
        // The index must lie inside the catalogue; 7 fits the 25 levels opened below and differs
        // from the default 0, so the drop-down's value shows that the save was read.
        prefs.SetInt(LevelService.LastLevelKey, 7);
        var (ui, menu) = Open(levels: 25, prefs);
        using var _ = ui;
        Assert.Equal(Enumerable.Range(0, 25).Select(i => $"level{i}"), menu.DropDown!.Options);
        Assert.Equal(7, menu.DropDown.Value);
        int changes = 0;
        // Counting the event shows that one choice causes one jump, not a second one from the
        // drop-down being updated in return.
        ui.Game.Flow.OnLevelChange += (_, _) => changes++;
        menu.DropDown.Value = 12;
        Assert.Equal(12, ui.Game.Level.CurrentLevelIndex);
        Assert.Equal(1, changes);
        Assert.Equal(7, prefs.GetInt(LevelService.LastLevelKey));   // a jump is not progress
    }

    [Fact]
    public void GodModeSwitchedOffStaysOnAndTheRotationLockFreezesTheStagesDominoes()
    {
        var (ui, menu) = Open();
        using var _ = ui;
        var grid = ui.Game.Level.CurrentGrid!;
        int tries = grid.TryCount;
        Assert.True(Flip(ui, menu.GodMode!));
        Assert.Equal(GameGrid.GodModeTries, grid.TryCount);
        // The second press turns the switch itself off, yet the grid keeps the raised number of
        // tries, as the next checks show.
        Assert.True(Flip(ui, menu.GodMode!));
        Assert.False(menu.GodMode!.IsOn);
        Assert.Equal(GameGrid.GodModeTries, grid.TryCount);
        // Guards the checks above: if the stage had started with the god mode count, they would
        // pass without the switch doing anything.
        Assert.NotEqual(tries, grid.TryCount);

        Assert.True(Flip(ui, menu.Constraint!));
        Assert.All(grid.Cells, c => Assert.Equal((RigidbodyConstraints)LevelService.FrozenYZRotation, c.Rigidbody!.Constraints));
    }

    [Fact]
    public void ResettingSetsTheBalanceToZeroAtOnceAndTheProgressOnlyInTheSaves()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(CrystalService.CollectedKey, 80);
        prefs.SetInt(GameFlowService.LevelsPassedKey, 3);
        prefs.SetInt(LevelService.LastLevelKey, 2);
        var (ui, menu) = Open(prefs: prefs);
        using var _ = ui;
        Assert.True(ui.Click(menu.ResetButton!));
        Assert.Equal(0, ui.Game.Crystals.CollectedCount);
        Assert.Equal(0, prefs.GetInt(CrystalService.CollectedKey));
        Assert.Equal(0, prefs.GetInt(GameFlowService.LevelsPassedKey));
        Assert.Equal(0, prefs.GetInt(LevelService.LastLevelKey));
        // The running flow keeps its 3 passed levels and the level service its index 2, while the
        // stored values are already zero. The crystal balance is the exception, cleared in both
        // places.
        Assert.Equal(3, ui.Game.Flow.LevelsPassed);
        Assert.Equal(2, ui.Game.Level.CurrentLevelIndex);
    }

    [Fact]
    public void TheButtonsSkipAStageOrALevelCrashOnPurposeAndLeadBackToTheMainMenu()
    {
        var (ui, menu) = Open();
        using var _ = ui;
        var crashes = new List<string>();
        // The crash action is swapped for a list before the button is pressed, so the test records
        // the message and the test process lives on.
        ui.Game.Game.Scope.Resolve<DebugService>().Crash = crashes.Add;
        Assert.True(ui.Click(menu.CrashButton!));
        Assert.Equal(new[] { DebugService.CrashLine }, crashes);

        Assert.True(ui.Click(menu.NextLevelButton!));
        // The button wins the current stage or level; with one stage per level a single press
        // already raises the passed count from 0 to 1.
        Assert.Equal(1, ui.Game.Flow.LevelsPassed);

        Assert.True(ui.Click(menu.CloseButton!));
        ui.StepSeconds(0.6f);
        Assert.False(ui.Panel<DevPanel>().GameObject.ActiveSelf);
        Assert.True(ui.Panel<MainPanel>().GameObject.ActiveSelf);
        // Once the menu is away its buttons are let go.
        Assert.Equal(0, menu.NextLevelButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void TheGravitySliderPullsEverythingDownByItsValue()
    {
        var (ui, menu) = Open();
        using var _ = ui;
        var slider = menu.GetComponentInChildren<Slider>()!;
        // Setting the value raises the slider's change handler at once, so gravity can be read
        // without stepping a frame. The positive 9.81 becomes -9.81 on the Y axis.
        slider.Value = 9.81f;
        Assert.Equal(new Vector3(0f, -9.81f, 0f), PhysicsWorld.Of(ui.Game.Host.Runtime).Gravity);
        Assert.Contains(menu.GetComponentsInChildren<Text>(), t => t.Value == "9.81");
    }

    /// <summary>Presses and releases the pointer on the middle of a switch row; false when something else took the press.</summary>
    private static bool Flip(UiFixture ui, Toggle toggle)
    {
        var at = toggle.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The hit test comes before the press, because the press may change what lies under the
        // pointer. The object found may be a child of the switch, such as its graphic, so its
        // ancestry is checked. The press is sent even when the test fails; the caller asserts on
        // the result.
        bool hit = UiSystem.For(ui.Game.Host.Runtime).Raycast(at) is { } go && go.Transform.IsChildOf(toggle.Transform);
        ui.Pointer.PointerDown(at);
        ui.Pointer.PointerUp(at);
        return hit;
    }
}
