/*
 * Measures the built UI scene: where its elements lie on the screen, whether they overlap, and
 * whether colours stand out enough. Start makes the game with its UI, At finds an element by its
 * path under the canvas, and AssertApart and Overlap compare screen rectangles in pixels, with y
 * growing upwards. Colour checks go through Over, which lays a translucent colour on its
 * background, and Contrast, which works on Luminance. Some tests load the shipped levels and
 * stages, so a change in that content can fail them as well as a change in the layout.
 */
using ChainFall.Testing;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Services.Fakes;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Tests.UI;

/// <summary>Where the UI's pieces sit and how they read: nothing overlaps what it should not, and marks sit where they point.</summary>
public class UiLookTests
{
    private static readonly string Row = GameFixture.ShortRow();

    /// <summary>
    /// Each array in levels is one level and each string in it one stage; with none given there is
    /// a single level of three short stages. The default of one passed level keeps the tutorial
    /// away.
    /// </summary>
    private static UiFixture Start(int levelsPassed = 1, params string[][] levels)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(GameFlowService.LevelsPassedKey, levelsPassed);
        var ui = new UiFixture(GameFixture.Levels(levels.Length > 0 ? levels : [[Row, Row, Row]]), prefs);
        ui.Step(2);
        return ui;
    }

    /// <summary>The element at <paramref name="path"/> (names from the canvas down, split by '/').</summary>
    private static RectTransform At(UiFixture ui, string path)
    {
        // Walks down one name at a time, so a renamed or moved element fails with the step that
        // broke as well as the whole path.
        var t = ui.Ui.Canvas.Transform;
        foreach (var name in path.Split('/')) t = t.Find(name) ?? throw new InvalidOperationException($"no '{name}' on the way to '{path}'");
        return t.GameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Checks that each named child of parent stays inside it, with half a pixel allowed for
    /// rounding, and that no two of them overlap. The names are direct children, written without
    /// the parent's path.
    /// </summary>
    private static void AssertApart(UiFixture ui, string parent, params string[] names)
    {
        var card = At(ui, parent).ScreenRect;
        var rects = names.Select(n => (n, r: At(ui, $"{parent}/{n}").ScreenRect)).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.XMin >= card.XMin - 0.5f && r.XMax <= card.XMax + 0.5f && r.YMin >= card.YMin - 0.5f && r.YMax <= card.YMax + 0.5f, $"'{n}' {r} sticks out of {card}");
        // Starting j after i takes each pair once and keeps an element from being compared with
        // itself: 12 names give 66 pairs.
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
            Assert.False(Overlap(rects[i].r, rects[j].r), $"'{rects[i].n}' {rects[i].r} overlaps '{rects[j].n}' {rects[j].r}");
    }

    /// <summary>
    /// Rectangles overlap when they share more than half a pixel on both axes. With a ending at x =
    /// 100, a b starting at 99.6 merely touches it, while one starting at 99 overlaps on that axis.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    [Fact]
    public void TheDeveloperMenusControlsEachHaveAPlaceOfTheirOwnInsideTheMenu()
    {
        using var ui = Start();
        AssertApart(ui, "DevPanel/Card/Content/DevMenu",
            "Levels", "Delay", "Constraint", "GodMode", "NextStage", "NextLevel", "GravityLabel", "Gravity", "GravityValue", "Crash", "Reset", "Close");
    }

    [Fact]
    public void TheMenusRowsDoNotTouchAndTheDeveloperLinkHasARowOfItsOwn()
    {
        using var ui = Start();
        AssertApart(ui, "MainPanel/Card", "Title", "Resume", "GiveUp", "Sound", "DevMenu");
        var sound = At(ui, "MainPanel/Card/Sound").ScreenRect;
        var link = At(ui, "MainPanel/Card/DevMenu").ScreenRect;
        // With y growing upwards, the gap runs from the sound row's lower edge to the link's upper
        // edge; a link above the row would give a negative gap and fail.
        Assert.True(sound.YMin - link.YMax >= 24f, $"{sound.YMin - link.YMax:0} px between the sound row and the developer link");
    }

    // A switch shows its knob at the right end of its track when on and at the left end when off,
    // whether its state was set with notice or without.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASwitchsKnobSitsAtTheEndOfItsTrackThatSaysItsState(bool on)
    {
        var host = new Engine.Hosting.HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var toggle = Scenes.FlowPanelKit.SwitchRow(canvas.Transform, "Switch", "Sound", new Vector2(0.5f, 0.5f), new Vector2(560, 100), Vector2.Zero, Color.Black);
        // The opposite state is set and given a frame first, so the silent call below is a real
        // change and the knob has to move without a notification.
        toggle.IsOn = !on;
        host.Step();
        toggle.SetIsOnWithoutNotify(on);
        host.Step();

        var track = toggle.Transform.Find("Track")!.GameObject.GetComponent<RectTransform>()!;
        var knob = track.Transform.Find("Knob")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(on, toggle.Graphic!.Enabled);
        // One knob, drawn over the "on" fill, and nothing else on the fill.
        Assert.Single(toggle.Graphic.GameObject.GetComponentsInChildren<Image>(includeInactive: true));
        Assert.True(knob.Transform.GetSiblingIndex() > toggle.Graphic.Transform.GetSiblingIndex());
        var t = track.ScreenRect;
        var k = knob.ScreenRect;
        // The gap between the knob and the end that matches the state; it is negative when the
        // knob sticks out of the track, which fails the range too.
        float fromEnd = on ? t.XMax - k.XMax : k.XMin - t.XMin;
        // The allowed inset scales with the track's width: a track 132 px wide allows KnobInset,
        // one 66 px wide half of it, plus half a pixel for rounding.
        Assert.InRange(fromEnd, 0f, Scenes.FlowPanelKit.KnobInset * t.Width / 132f + 0.5f);
    }

    [Fact]
    public void TheLostStageMarkerSitsCentredOnTheLostStagesDot()
    {
        using var ui = Start();
        // The stage is set before the marker is switched on, and no frame is run afterwards, so
        // the marker has to be on the dot as soon as it is active.
        ui.Ui.Progress.SetStage(1);
        var marker = ui.Ui.Canvas.GetComponentsInChildren<LooseDot>(includeInactive: true).Single();
        marker.Transform.Parent!.GameObject.SetActive(true);
        marker.GameObject.SetActive(true);
        var dot = ui.Ui.Progress.Dots[1].GetComponent<RectTransform>()!.ScreenRect.Center;
        var centre = marker.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.True(Vector2.Distance(dot, centre) < 0.5f, $"marker at {centre}, dot at {dot}");
    }

    [Fact]
    public void TheLevelBadgesSitAtTheRowsEndsAndTheTrackRunsBetweenThemWithoutTouchingThem()
    {
        using var ui = Start();
        var row = At(ui, "SafeArea/TopPanel/LevelRow").ScreenRect;
        var current = At(ui, "SafeArea/TopPanel/LevelRow/CurrentLevel").ScreenRect;
        var next = At(ui, "SafeArea/TopPanel/LevelRow/NextLevel").ScreenRect;
        var track = At(ui, "SafeArea/TopPanel/LevelRow/Progress/Track").ScreenRect;
        // The outer edges must match the row's exactly, with no tolerance: the current badge on
        // the left and the next one on the right.
        Assert.Equal((row.XMin, row.XMax), (current.XMin, next.XMax));
        Assert.True(track.XMin >= current.XMax && track.XMax <= next.XMin, $"track {track} between badges {current} and {next}");
    }

    [Fact]
    public void TheFirstStageOfAFreshStartShowsItsStretchOfLine()
    {
        using var ui = Start(levelsPassed: 0);
        ui.Step(5);
        var progress = ui.Ui.Progress;
        float x = progress.Dots[0].GetComponent<RectTransform>()!.AnchoredPosition.X;
        // The line's horizontal scale is its share of the row's width, ending LineGap before the
        // dot: a dot at 50 with a gap of 10 in a row 200 wide gives 0.2.
        float expected = (x - ProgressController.LineGap) / progress.DotsRoot!.Size.X;
        // Without this, a row whose line has no length could satisfy the comparison below with
        // zero on both sides.
        Assert.True(expected > 0f);
        Assert.Equal(expected, progress.ProgressLine!.Transform.LocalScale.X, 4);
    }

    // The skies behind the top bar, as the four schemes draw them: a white cloud, the day's blue, dusk and night.
    public static TheoryData<string> Skies() => new("#FFFFFF", "#5E9BE0", "#4A3470", "#121437");

    [Theory]
    [MemberData(nameof(Skies))]
    public void TheProgressTrackStandsOutFromEverySky(string sky)
    {
        using var ui = Start();
        var track = At(ui, "SafeArea/TopPanel/LevelRow/Progress/Track").GetComponent<Image>()!;
        var behind = Color.FromHex(sky);
        // The fill is laid over the sky first, because a translucent track takes on much of the
        // colour behind it.
        double fill = Contrast(Over(track.Color, behind), behind);
        // A rim thinner than 2 counts as none: 1.0 is the ratio of a colour to itself. Either the
        // fill or the rim reaching 3:1 is enough.
        double rim = track.OutlineWidth >= 2f ? Contrast(Over(track.OutlineColor, behind), behind) : 1.0;
        Assert.True(Math.Max(fill, rim) >= 3.0, $"over {sky}: fill {fill:0.00}:1, rim {rim:0.00}:1");
    }

    [Fact]
    public void AfterAWonLevelTheTopBarFadesInShowingTheNewLevelsNumbers()
    {
        // Each level has one stage, so a single stage win also wins the level. One level is passed
        // before it and two after it, which makes level 3 the current one and 4 the next.
        using var ui = Start(1, [Row], [Row]);
        ui.StepSeconds(1f);
        ui.Game.Flow.StageWin();
        ui.StepSeconds(3f);
        ui.Ui.Flow.Proceed();
        ui.Step();
        var top = ui.Panel<TopPanel>();
        // Proves that the numbers are read during the fade; a bar that changed them after fading
        // in would otherwise pass.
        Assert.True(top.Group.Alpha < 1f, "still fading in");
        Assert.Equal(("3", "4"), (top.CurrentLevelText!.Value, top.NextLevelText!.Value));
    }

    [Fact]
    public void TheBalanceIsASolidOutlinedBadgeSoAStageCrystalBesideItReadsApart()
    {
        using var ui = Start();
        var balance = At(ui, "SafeArea/TopPanel/Balance").GetComponent<Image>()!;
        Assert.True(balance.Color.A >= 0.85f, $"balance backing alpha {balance.Color.A}");
        // Both colours are made opaque first, so the ratio compares rim and backing themselves and
        // does not depend on what lies behind the badge.
        Assert.True(balance.OutlineWidth >= 3f && Contrast(balance.OutlineColor.WithAlpha(1f), balance.Color.WithAlpha(1f)) >= 3.0, "a light rim around the dark badge");
    }

    [Fact]
    public void TheTutorialHandNeverCoversTheBallCounterAsItLoops()
    {
        using var ui = Start(levelsPassed: 0);
        var panel = ui.Panel<TutorialPanel>();
        var counter = At(ui, "SafeArea/BottomPanel/Balls").ScreenRect;
        int seen = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            ui.Step();
            // A hand that is disabled or almost transparent covers nothing, so those frames are
            // not checked.
            if (!panel.HandImage!.Enabled || panel.HandImage.Alpha < 0.05f) continue;
            seen++;
            var hand = panel.HandTransform!.ScreenRect;
            Assert.False(Overlap(hand, counter), $"frame {frame}: hand {hand} over the ball counter {counter}");
        }
        // Keeps the test from passing because nearly all of the 240 frames were skipped.
        Assert.True(seen > 60, "the hand was shown");
    }

    // The first level's stages as shipped: the third's row runs to the far end of the table.
    [Fact]
    public void TheTutorialCaptionCoversNoDominoOrCrystalOfTheFirstLevel()
    {
        var folder = Path.Combine(ShippedContent.Folder, "stages");
        string[] stages = StagesOfLevel("level-01.json");
        // The shipped stages are joined into one level, with no level passed so that the tutorial
        // is on.
        using var ui = Start(0, stages.Select(s => File.ReadAllText(Path.Combine(folder, s))).ToArray());
        var caption = At(ui, "TutorialPanel/Caption").ScreenRect;
        foreach (var hud in new[] { "SafeArea/TopPanel/LevelRow/CurrentLevel", "SafeArea/TopPanel/LevelRow/Progress", "SafeArea/TopPanel/Balance" })
            Assert.False(Overlap(caption, At(ui, hud).ScreenRect), $"the caption {caption} covers '{hud}' {At(ui, hud).ScreenRect}");
        var camera = ui.Game.Game.Camera;
        for (int stage = 0; stage < stages.Length; stage++)
        {
            if (stage > 0)
            {
                // A win and five seconds take the flow to the next stage; the check of
                // CurrentStage below confirms that it got there before anything is measured.
                ui.Game.Flow.StageWin();
                ui.StepSeconds(5f);
            }
            Assert.Equal(stage, ui.Game.Level.CurrentStage);
            var grid = ui.Game.Level.CurrentGrid!;
            // A domino is judged by a point half a unit above its position and a crystal by its
            // position itself; each point is projected to the screen and must fall outside the
            // caption.
            var things = grid.Cells.Select(c => (c.Name, c.Transform.Position + new Vector3(0f, 0.5f, 0f)))
                .Concat(grid.Crystals.Select(c => (c.Name, c.Transform.Position)));
            foreach (var (name, at) in things)
            {
                var p = camera.WorldToScreenPoint(at);
                Assert.False(caption.Contains(new Vector2(p.X, p.Y)), $"stage {stage}: '{name}' at {p} lies under the caption {caption}");
            }
        }
    }

    // Every shipped level's first stage, as the game frames it: the top bar lies over the sky.
    public static TheoryData<string> FirstStages() => new(
        Directory.GetFiles(Path.Combine(ShippedContent.Folder, "levels"), "level-*.json").Order(StringComparer.Ordinal)
            .Select(level => StagesOfLevel(Path.GetFileName(level))[0]).Distinct());

    /// <summary>The stage file names a shipped level lists, in its order.</summary>
    private static string[] StagesOfLevel(string levelFile) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Folder, "levels", levelFile))).RootElement
            .GetProperty("stages").EnumerateArray().Select(e => Path.GetFileName(e.GetString()!)).ToArray();

    [Theory]
    [MemberData(nameof(FirstStages))]
    public void TheTopBarLiesAboveTheTableSoNoStageCrystalSitsBesideTheBalance(string stage)
    {
        using var ui = Start(1, [File.ReadAllText(Path.Combine(ShippedContent.Folder, "stages", stage))]);
        var bounds = ui.Game.Level.CurrentGrid!.Table!.Bounds;
        // The middle of the table's top edge on its smallest-z side, projected to the screen. The
        // bar's parts must have their lower edges above that height.
        var farEdge = ui.Game.Game.Camera.WorldToScreenPoint(new Vector3(bounds.Center.X, bounds.Max.Y, bounds.Min.Z));
        foreach (var part in new[] { "SafeArea/TopPanel/Balance", "SafeArea/TopPanel/LevelRow" })
        {
            var r = At(ui, part).ScreenRect;
            Assert.True(r.YMin > farEdge.Y, $"{stage}: '{part}' reaches down to {r.YMin:0}, the table's far edge is at {farEdge.Y:0}");
        }
        AssertApart(ui, "SafeArea/TopPanel", "Balance", "LevelRow");
    }

    /// <summary>
    /// Plain alpha blending, channel by channel: white at alpha 0.5 over black gives 0.5 in each
    /// channel, and an opaque top hides what is behind it.
    /// </summary>
    private static Color Over(Color top, Color behind) => new(
        top.R * top.A + behind.R * (1f - top.A), top.G * top.A + behind.G * (1f - top.A), top.B * top.A + behind.B * (1f - top.A));

    // The contrast ratio of two colours, from their relative luminance.
    private static double Contrast(Color a, Color b)
    {
        // The lighter colour goes on top of the fraction, so the order of the arguments does not
        // matter. Equal colours give 1, and black against white gives 1.05 / 0.05 = 21.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        // Turns a stored sRGB channel in 0..1 into linear light before weighting: 0.5 becomes
        // about 0.21. The three weights add up to 1, so white has luminance 1 and black 0.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
