/*
 * Drives an edit session on a headless host, partly through simulated mouse and keys and partly by
 * calling its methods, and checks the live grid, the status line and the stage text in its
 * history. Open builds the scene for a test, and Click, DragPiece and Key put input in and step
 * the host so that it takes effect. The history text is what undo, redo and saving work from, so
 * many tests parse it as well as looking at the pieces. Some tests also run the stage commands on
 * the saved file, to hold editor and command line to the same answers.
 */
using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using Key = ChainFall.Engine.Input.Key;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Authoring;
using ChainFall.Editor;
using ChainFall.Testing;

namespace ChainFall.Tests.Editor;

/// <summary>The stage editor run headless: the mouse driven like a designer's, real physics.</summary>
public sealed class EditSessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folder and host are not shared
    /// between tests, and Dispose removes the folder after each one.
    /// </summary>
    private readonly string _dir = TempFolder.Make("chainfall-edit-");
    private readonly HeadlessHost _host = new();

    public void Dispose() => TempFolder.Remove(_dir);

    private string StagePath => Path.Combine(_dir, "stage.json");

    /// <summary>
    /// Without json the session starts from an empty stage with three tries; with json the session
    /// is also told that the stage already exists. The default grid has 3 × 2 = 6 places, and its
    /// clear colour stands for no colour given, so its dominoes take the session's NewDominoColor.
    /// </summary>
    private EditSession Open(string? json = null, CurveLayout? curve = null, GridLayout? grid = null)
    {
        var session = EditScene.Build(_host.Runtime, json ?? AuthorLayouts.EmptyStage(3, GameGrid.TableMain), StagePath, json is not null,
            grid ?? new GridLayout(null, Color.Clear, 3, 2, 0.6f, 0.9f),
            curve ?? new CurveLayout([new Vector2(0f, 4f), new Vector2(0f, -2f)], 0.5f, From: Color.White, To: Color.Black));
        _host.Step(2);
        return session;
    }

    /// <summary>
    /// Projects through the main camera of the moment, so a point has to be converted again if the
    /// camera has moved.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.MainOf(_host.Runtime)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // Pieces made in this frame join the physics world's queries with the next step, as they would on screen.
    private void Click(Vector3 world)
    {
        _host.Step();
        var pointer = PointerInput.For(_host.Runtime);
        // Press and release are each followed by a step, so they fall into different frames.
        pointer.PointerDown(Screen(world));
        _host.Step();
        pointer.PointerUp(Screen(world));
        _host.Step();
    }

    private void DragPiece(Vector3 from, Vector3 to)
    {
        _host.Step();
        var pointer = PointerInput.For(_host.Runtime);
        pointer.PointerDown(Screen(from));
        _host.Step();
        // The pointer crosses in five equal parts, at 20, 40, 60, 80 and 100 percent of the way,
        // with a frame for each, as a real drag arrives in several moves.
        for (int i = 1; i <= 5; i++)
        {
            pointer.PointerMove(Vector2.Lerp(Screen(from), Screen(to), i / 5f));
            _host.Step();
        }
        pointer.PointerUp(Screen(to));
        _host.Step();
    }

    /// <summary>
    /// Positions that went through the screen and back are not exact, hence a distance and not
    /// equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float within = 0.02f) =>
        Assert.True(Vector2.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void AClickOnTheTableAddsADominoThereAndDraggingItMovesItAndUndoTakesEachBack()
    {
        var s = Open();
        s.Tool = EditTool.Domino;
        // Nothing is selected yet, so the turn applies to the next domino placed: two steps of 15
        // degrees give the angle of 30 below.
        s.Turn(EditSession.TurnStep * 2);

        Click(new Vector3(1f, 0f, 2f));

        var cell = Assert.Single(s.Grid.Cells);
        AssertNear(new Vector2(1f, 2f), cell.Coords);
        Assert.Equal(30f, cell.Angle, 3);
        Assert.Equal(0.5f, cell.Transform.Position.Y, 3);
        Assert.True(cell.Rigidbody!.IsKinematic);
        // The text after the add is kept, so that the first undo can be compared with it exactly.
        var added = s.History.Current;

        s.Tool = EditTool.Select;
        // The drag starts at the domino's centre, 0.5 above the table, so that the press hits the
        // piece and not the table behind it.
        DragPiece(new Vector3(1f, 0.5f, 2f), new Vector3(-2f, 0f, -1f));

        Assert.Same(cell, s.SelectedCell);
        AssertNear(new Vector2(-2f, -1f), cell.Coords, 0.05f);
        Assert.StartsWith("Moved to (-2", s.Status);
        // The move must be in the recorded text too, not only in the live piece, as undo and
        // saving work from the text.
        var moved = StageJson.Parse(s.History.Current).cells.Single();
        AssertNear(new Vector2(-2f, -1f), moved.coords, 0.05f);

        s.Undo();
        Assert.Equal(added, s.History.Current);
        AssertNear(new Vector2(1f, 2f), Assert.Single(s.Grid.Cells).Coords);
        s.Undo();
        Assert.Empty(s.Grid.Cells);
        // Two undos empty the history, so the turn made before the first click was not recorded as
        // an edit.
        Assert.False(s.History.CanUndo);
        s.Redo();
        s.Redo();
        AssertNear(new Vector2(-2f, -1f), Assert.Single(s.Grid.Cells).Coords, 0.05f);
        // Each refill makes a new table: the old one goes, so one table is left.
        Assert.Single(Enumerable.Range(0, s.Grid.Transform.ChildCount), i => s.Grid.Transform.GetChild(i).Name == "TableMain(Clone)");
    }

    [Fact]
    public void APlacementAidTurnsRedWhileItsDominoOverlapsAnotherAndShowsItsOwnColourOtherwise()
    {
        var s = Open();
        var a = s.AddDomino(new Vector2(0f, 0f))!;
        var b = s.AddDomino(new Vector2(0.1f, 0.05f))!;
        // The overlap is found by physics, so the new dominoes need steps before their aids can
        // tell.
        _host.Step(2);
        var aidA = a.GetComponent<PlacementAid>()!;
        var aidB = b.GetComponent<PlacementAid>()!;
        Assert.True(aidA.IsOverlapping && aidB.IsOverlapping);
        Assert.Equal(PlacementAid.OverlapColor, aidB.CurrentColor);

        // AddDomino leaves the new piece selected, so this moves b and not a.
        s.MoveSelected(new Vector2(0.52f, 0f)); // side by side with a gap: apart
        _host.Step(2);
        Assert.False(aidA.IsOverlapping || aidB.IsOverlapping);
        Assert.Equal(b.Color, aidB.CurrentColor);
    }

    [Fact]
    public void TurningRecolouringDeletingCrystalsAndTriesAreAllRecordedForUndo()
    {
        var s = Open();
        var cell = s.AddDomino(new Vector2(1f, 1f))!;
        // Turning back from 0 wraps round: 0 - 15 is stored as 345, not as -15.
        s.Turn(-EditSession.TurnStep);
        s.NextColor();
        var crystal = s.AddCrystal(new Vector2(-1f, 3f))!;
        Assert.Equal(new Vector3(-1f, EditSession.CrystalHeight, 3f), crystal.Transform.Position);
        // An empty stage starts with 3 tries, so two calls give the 5 expected below.
        s.NextTryCount();
        s.NextTryCount();

        var stage = StageJson.Parse(s.History.Current);
        Assert.Equal(345f, stage.cells.Single().angle, 3);
        Assert.Equal(EditSession.Palette[1], stage.cells.Single().color);
        Assert.Equal(new Vector3(-1f, 0.55f, 3f), stage.crystals.Single().position);
        Assert.Equal(5, stage.tryCount);
        Assert.Equal(5, s.Grid.TryCount);

        s.Tool = EditTool.Delete;
        // The click aims at the crystal's own height; on the screen, the table point beneath it
        // lies elsewhere.
        Click(new Vector3(-1f, 0.55f, 3f));
        Assert.Empty(StageJson.Parse(s.History.Current).crystals);
        Assert.Empty(s.Grid.Crystals);

        s.Undo();
        Assert.Single(s.Grid.Crystals);
        // The undo above brought the crystal back. These five take back both try counts, the
        // crystal, the colour and the turn, which leaves the domino as first added.
        for (int i = 0; i < 5; i++) s.Undo();
        Assert.Equal(0f, Assert.Single(s.Grid.Cells).Angle);
        Assert.Equal(3, s.Grid.TryCount);
        // An undo builds the pieces anew, so a reference to a cell taken before it no longer
        // belongs to the grid.
        Assert.NotSame(cell, s.Grid.Cells[0]); // refilled from the text
    }

    [Theory]
    [InlineData("row-01.json")]
    [InlineData("bomb-ring-01.json")]
    public void AShippedStageOpenedAndSavedWithoutChangesIsUnchangedByteForByte(string name)
    {
        // Bytes are compared because reading as text would hide a changed byte order mark.
        var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "stages", name));
        File.WriteAllBytes(StagePath, shipped);
        var s = Open(File.ReadAllText(StagePath));
        Assert.False(s.HasUnsavedChanges);

        Assert.True(s.Save());

        Assert.Equal(shipped, File.ReadAllBytes(StagePath));
        // The normalize command has to agree as well, so that a file passes between editor and
        // command line without changes.
        var normalized = Commands.StageToolTests.Run("stage", "normalize", StagePath);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(shipped), normalized.output);
    }

    [Fact]
    public void SavingAfterAPushWritesTheStageAsEditedNotAsItFellAndTheFileLoads()
    {
        // The curve is 5.2 long, and 5.2 / 0.52 gives the 10 dominoes counted below.
        var s = Open(curve: new CurveLayout([new Vector2(0f, 4f), new Vector2(0f, -1.2f)], 0.52f, From: Color.White, To: Color.Black));
        s.RunCurve();
        var edited = s.History.Current;
        Assert.Equal(10, s.Grid.Cells.Count);

        s.Push();
        _host.StepSeconds(3f);
        // An up vector with a dot product below 0.9 is tilted by more than about 26 degrees, well
        // beyond a wobble.
        Assert.True(s.Grid.Cells.Count(c => Vector3.Dot(c.Transform.Up, Vector3.UnitY) < 0.9f) >= 5, "the pushed row falls");
        Assert.True(s.Save());

        // The text recorded before the push is what gets written, plus a final newline, whatever
        // the physics has done to the pieces since.
        Assert.Equal(edited + "\n", File.ReadAllText(StagePath));
        Assert.False(s.HasUnsavedChanges);
        Assert.StartsWith("Saved stage.json: 10 dominoes, 0 crystals", s.Status);
        var (code, _, error) = Commands.StageToolTests.Run("stage", "check", StagePath);
        Assert.Equal((0, ""), (code, error));

        s.StandUp();
        Assert.All(s.Grid.Cells, c => Assert.True(Vector3.Dot(c.Transform.Up, Vector3.UnitY) > 0.999f));
    }

    [Fact]
    public void TheGeneratorsRunFromTheEditorAndClearingTheCurveSparesWhatIsLeftOfOthers()
    {
        var s = Open(AuthorLayouts.EmptyStage(2, GameGrid.TableMain));
        s.RunGrid();
        Assert.Equal(6, s.Grid.Cells.Count);
        Assert.All(s.Grid.Cells, c => Assert.Equal(s.NewDominoColor, c.Color));
        s.RunCurve();
        Assert.Equal(6 + 12, s.Grid.Cells.Count);

        s.Tool = EditTool.Delete;
        // The grid was laid first and holds indices 0 to 5, so index 7 is the second domino of the
        // curve.
        var second = s.Grid.Cells[7];
        Click(second.Transform.Position);
        Assert.Equal(17, s.Grid.Cells.Count);
        s.ClearCurve();

        // Of the 12 curve dominoes one was already deleted, so clearing takes 11 and leaves 17 -
        // 11 = 6.
        Assert.Equal(6, s.Grid.Cells.Count);
        Assert.Equal(6, StageJson.Parse(s.History.Current).cells.Count);
        Assert.StartsWith("Cleared the curve: 11 dominoes", s.Status);
        // Clearing is one entry in the history, so a single undo brings all 11 back.
        s.Undo();
        Assert.Equal(17, s.Grid.Cells.Count);
    }

    [Fact]
    public void ATestBallFiredByDraggingBackFromItKnocksTheRowDownWithoutTurningTheCamera()
    {
        var s = Open(curve: new CurveLayout([new Vector2(0f, 4f), new Vector2(0f, -1.2f)], 0.52f, From: Color.White, To: Color.Black));
        s.RunCurve();
        // Asking for a ball also starts play: the dominoes, kinematic while editing, are handed to
        // physics, as checked below.
        var ball = s.FireBall();
        _host.Step(3);
        var camera = Camera.MainOf(_host.Runtime)!.Transform.Position;
        Assert.Equal(BallTemplate.SpawnPosition, ball.Transform.Position);
        Assert.All(s.Grid.Cells, c => Assert.False(c.Rigidbody!.IsKinematic));

        // Drag from the ball towards the player (down the screen) and let go: the ball flies up the table.
        var pointer = PointerInput.For(_host.Runtime);
        var from = Screen(ball.Transform.Position);
        pointer.PointerDown(from);
        _host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Screen Y grows upwards, so subtracting pulls towards the player, 18 pixels a frame
            // up to 180.
            pointer.PointerMove(from - new Vector2(0f, 18f * i));
            _host.Step();
        }
        pointer.PointerUp(from - new Vector2(0f, 180f));
        _host.Step();

        Assert.True(ball.isFired);
        Assert.True(ball.Rigidbody!.Velocity.Z < -1f, $"ball velocity {ball.Rigidbody.Velocity}");
        // The same drag must not be taken for a camera move as well, so the camera has to stand
        // exactly where it was.
        Assert.Equal(camera, Camera.MainOf(_host.Runtime)!.Transform.Position);
        Assert.True(s.Grid.IsCounting);
        _host.StepSeconds(4f);
        Assert.True(s.Grid.Cells.Count(c => Vector3.Dot(c.Transform.Up, Vector3.UnitY) < 0.9f) >= 8, "the shot topples the row");

        // Setting up again removes the test ball and makes the dominoes kinematic, not merely
        // upright.
        s.StandUp();
        Assert.Null(s.Ball);
        Assert.True(ball.GameObject.IsDestroyed);
        Assert.All(s.Grid.Cells, c => Assert.True(c.Rigidbody!.IsKinematic && Vector3.Dot(c.Transform.Up, Vector3.UnitY) > 0.999f));
    }

    [Fact]
    public void AStageThatDoesNotLoadInFullIsNotOpenedForEditing()
    {
        // The stage names a prefab that the editor does not have; opened without it, the next save
        // would drop the obstacle from the file.
        var json = """{"obstacles":[{"prefabName":"Anvil","rotation":{"w":1}}],"tryCount":2}""";
        var e = Assert.Throws<StageFileException>(() => Open(json));
        Assert.Contains("'Anvil', which is not registered", e.Message);
        Assert.Contains("saving it here would lose what is missing", e.Message);
    }

    [Theory]
    [InlineData("nofolder", "the folder")]
    [InlineData("broken", "line 1, column")]
    [InlineData("folder", "is a folder, not a regular file")]
    public void TheEditCommandRefusesWhatItCannotOpenBeforeAWindowOpens(string kind, string message)
    {
        // The three cases are a missing parent folder, a folder where the file should be, and a
        // file whose JSON breaks off.
        var path = kind switch
        {
            "nofolder" => Path.Combine(_dir, "missing", "stage.json"),
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "folder.json")).FullName,
            _ => Path.Combine(_dir, "broken.json"),
        };
        if (kind == "broken") File.WriteAllText(path, "{\"cells\":[");
        var (code, output, error) = Commands.StageToolTests.Run("edit", path);
        Assert.Equal(2, code);
        // Standard output stays empty, and the reason goes to the error output only.
        Assert.Equal("", output);
        Assert.Contains(message, error);
        Assert.StartsWith("chainfall: ", error);
    }

    /// <summary>
    /// Inside this class the plain name Key in an expression means this method, so the tests write
    /// Engine.Input.Key for the enum's values.
    /// </summary>
    private void Key(Key key, bool control = false)
    {
        Keyboard.Of(_host.Runtime).Press(key, control);
        _host.Step();
    }

    [Fact]
    public void TheBumperToolAddsABumperThatTheStageFileNamesAndTheStageLoadsAsOne()
    {
        var s = Open();
        s.Tool = EditTool.Bumper;
        Click(new Vector3(3f, 0f, 2f));
        // The name in the text and the type of the live piece are checked apart: the first is what
        // gets saved, the second how it behaves.
        Assert.Equal("Bumper", Assert.Single(StageJson.Parse(s.History.Current).obstacles).prefabName);
        Assert.IsType<Bumper>(Assert.Single(s.Grid.Obstacles));
    }

    [Fact]
    public void ObstaclesAreAddedMovedTurnedAndDeletedByMouseAndKeyAndEveryStepUndoesByKeyboard()
    {
        var s = Open();
        s.Tool = EditTool.Pillar;
        Click(new Vector3(2f, 0f, -3f));
        s.Tool = EditTool.Bomb;
        Click(new Vector3(-3f, 0f, 1f));
        var stage = StageJson.Parse(s.History.Current);
        // X and Z are rounded because the clicks went through the screen; Y is compared exactly,
        // as obstacles stand at height 0.
        Assert.Equal(new[] { ("Pillar", new Vector3(2f, 0f, -3f)), ("Bomb", new Vector3(-3f, 0f, 1f)) },
            stage.obstacles.Select(o => (o.prefabName, new Vector3(MathF.Round(o.position.X, 1), o.position.Y, MathF.Round(o.position.Z, 1)))));
        Assert.Equal(2, s.Grid.Obstacles.Count);

        // Back to Select with Escape; the pillar is dragged across and turned.
        Key(Engine.Input.Key.Escape);
        Assert.Equal(EditTool.Select, s.Tool);
        var pillar = s.Grid.Obstacles[0];
        // The pillar is gripped one unit above its base, where the press hits its body.
        DragPiece(pillar.Transform.Position + new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, -5f));
        Assert.Same(pillar, s.SelectedObstacle);
        s.Turn(EditSession.TurnStep * 2);
        var moved = StageJson.Parse(s.History.Current).obstacles[0];
        AssertNear(new Vector2(0f, -5f), new Vector2(moved.position.X, moved.position.Z), 0.1f);
        Assert.Equal(30f, MathUtil.ToEuler(moved.rotation).Y, 1);

        // Delete deletes the selection and leaves the tool alone; Ctrl+Z and Ctrl+Y take it back and again.
        Key(Engine.Input.Key.Delete);
        Assert.Equal((1, EditTool.Select), (s.Grid.Obstacles.Count, s.Tool));
        Assert.Equal("Bomb", Assert.Single(StageJson.Parse(s.History.Current).obstacles).prefabName);
        // The history now holds two adds, a move, a turn and a delete. The first undo returns the
        // pillar, the second its angle of 0, and the two redos turn it and delete it again.
        Key(Engine.Input.Key.Z, control: true);
        Assert.Equal(2, s.Grid.Obstacles.Count);
        Key(Engine.Input.Key.Z, control: true);
        Assert.Equal(0f, MathUtil.ToEuler(StageJson.Parse(s.History.Current).obstacles[0].rotation).Y, 1);
        Key(Engine.Input.Key.Y, control: true);
        Key(Engine.Input.Key.Y, control: true);
        Assert.Single(s.Grid.Obstacles);
        Key(Engine.Input.Key.Z); // without Control nothing happens
        Assert.Single(s.Grid.Obstacles);

        Key(Engine.Input.Key.S, control: true);
        Assert.Equal(s.History.Current + "\n", File.ReadAllText(StagePath));
    }

    [Fact]
    public void TheCheckGivesTheVerdictsOfStageCheckAndMarksEachProblemOnTheTable()
    {
        var s = Open();
        // Two dominoes overlap, one stands 0.6 from a bomb, and the last stands clear, so two
        // problems are expected with two marked pieces each.
        s.AddDomino(new Vector2(0f, 0f));
        s.AddDomino(new Vector2(0.1f, 0.05f));
        s.AddDomino(new Vector2(-3f, -4f));
        s.AddObstacle("Bomb", new Vector2(-3f, -4.6f));
        s.AddDomino(new Vector2(3f, 3f));
        Assert.True(s.Save());

        var problems = s.Check();

        var (code, _, error) = Commands.StageToolTests.Run("stage", "check", StagePath);
        Assert.Equal(2, code);
        // The editor gives the bare file name and the command the full path, so the path is put in
        // before comparing; the command's notes are left out because they are not problems.
        Assert.Equal(error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("note:")),
            problems.Select(p => "chainfall: " + p.Replace("stage.json", StagePath)));
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("Check: 2 problems, marked in red", s.Status);
        // The two overlapping dominoes, the domino in the bomb's reach and the bomb; the lone domino is fine.
        Assert.Equal(new[] { (0f, 0f), (0.1f, 0.05f), (-3f, -4f), (-3f, -4.6f) },
            s.Marks.ProblemSpots.Select(p => (MathF.Round(p.X, 2), MathF.Round(p.Z, 2))));

        // The bomb a domino stands in the reach of stays in sight while editing.
        _host.Step(3);
        Assert.False(Assert.IsType<Bomb>(Assert.Single(s.Grid.Obstacles)).IsActivated);

        // The next edit clears the marks: what they showed may no longer hold.
        s.MoveSelected(new Vector2(3f, -1f));
        // The domino added last is still selected, and moving it is enough to clear the marks,
        // although it was no part of either problem.
        Assert.Empty(s.Marks.ProblemSpots);
    }

    [Fact]
    public void LeavingWithUnsavedChangesAsksFirstAndOnlyTheAnswerDecides()
    {
        var s = Open();
        int quits = 0;
        s.OnQuit = () => quits++;
        s.Tool = EditTool.Domino;
        // The placed domino stays selected while the tool is still armed, so Escape has two things
        // to leave before it asks.
        Click(new Vector3(1f, 0f, 1f));

        Key(Engine.Input.Key.Escape); // leaves the tool
        Key(Engine.Input.Key.Escape); // drops the selection
        Assert.False(s.IsAsking);
        Key(Engine.Input.Key.Escape); // asks
        Assert.True(s.IsAsking);
        Assert.StartsWith("The stage has changes that are not saved", s.Status);
        Key(Engine.Input.Key.Escape); // keeps editing
        Assert.False(s.IsAsking);

        // The window's close button asks the same and keeps the window open.
        Assert.False(s.RequestQuit());
        Assert.Equal(0, quits);
        // The refused request counted no quit; answering with a save calls OnQuit once, writes the
        // file and leaves nothing unsaved.
        s.SaveAndQuit();
        Assert.Equal((1, true, false), (quits, s.HasQuit, s.HasUnsavedChanges));
        Assert.Single(StageJson.Parse(File.ReadAllText(StagePath)).cells);

        var fresh = Open(File.ReadAllText(StagePath));
        fresh.AddDomino(new Vector2(-1f, 1f));
        Assert.False(fresh.RequestQuit());
        fresh.QuitWithoutSaving();
        Assert.True(fresh.HasQuit);
        // The file still holds the one domino saved before, so the second was dropped with the
        // session.
        Assert.Single(StageJson.Parse(File.ReadAllText(StagePath)).cells);
    }

    [Fact]
    public void AClickWhileTheStagePlaysSetsItUpAgainAndTheBallsSpotIsMarkedWhileEditing()
    {
        var s = Open();
        s.AddDomino(new Vector2(0f, 3f));
        Assert.True(s.Marks.BallSpot.GameObject.ActiveSelf);
        // Only X and Z are compared, as the mark's height may differ from the ball's.
        Assert.Equal(new Vector2(BallTemplate.SpawnPosition.X, BallTemplate.SpawnPosition.Z),
            new Vector2(s.Marks.BallSpot.Transform.Position.X, s.Marks.BallSpot.Transform.Position.Z));
        s.Push();
        _host.StepSeconds(1f);
        Assert.False(s.Marks.BallSpot.GameObject.ActiveSelf);
        s.Tool = EditTool.Domino;

        // This click is used up by setting the stage up again: the domino tool is armed, yet the
        // count stays at one.
        Click(new Vector3(-2f, 0f, -2f));

        Assert.False(s.IsPlaying);
        Assert.Single(s.Grid.Cells);
        Assert.True(Vector3.Dot(s.Grid.Cells[0].Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.True(s.Marks.BallSpot.GameObject.ActiveSelf);
    }

    [Fact]
    public void NewDominoesAndAGridInNoGivenColourNeverTakeTheOverlapRedAndAGivenColourIsKept()
    {
        // The channel differences to the overlap red are summed and must exceed 0.6, so that a
        // healthy domino is not mistaken for an overlapping one.
        foreach (var color in EditSession.Palette)
            Assert.True(MathF.Abs(color.R - PlacementAid.OverlapColor.R) + MathF.Abs(color.G - PlacementAid.OverlapColor.G) + MathF.Abs(color.B - PlacementAid.OverlapColor.B) > 0.6f,
                $"{color} is close to the overlap red");
        var given = new Color(0.2f, 0.9f, 0.4f, 1f);
        var s = Open(grid: new GridLayout(null, given, 3, 2, 0.6f, 0.9f));
        s.RunGrid();
        Assert.All(s.Grid.Cells, c => Assert.Equal(given, c.Color));
    }

    [Fact]
    public void TheDeleteButtonDeletesTheSelectionWithoutArmingItselfAndArmsItselfWithout()
    {
        var s = Open();
        var deleteButton = _host.Runtime.ActiveScene!.FindObjectsOfType<Engine.UI.Button>().Single(b => b.GameObject.Name == "Delete");
        s.AddDomino(new Vector2(1f, 1f));
        s.AddDomino(new Vector2(-1f, 1f));

        // The second domino is still selected, so the button deletes it at once. That leaves
        // nothing selected, and the next press arms the tool instead.
        deleteButton.OnClick.Invoke();
        Assert.Equal((1, EditTool.Select), (s.Grid.Cells.Count, s.Tool));

        deleteButton.OnClick.Invoke();
        Assert.Equal((1, EditTool.Delete), (s.Grid.Cells.Count, s.Tool));
        Click(s.Grid.Cells[0].Transform.Position);
        Assert.Empty(s.Grid.Cells);
    }

    [Fact]
    public void TheEditorsCurveFitsItsStepAsAuthorCurveDoesAndSaysSo()
    {
        var s = Open(curve: new CurveLayout([new Vector2(0f, 4f), new Vector2(0f, 0.4f)], 0.5f, From: Color.White, To: Color.Black));
        s.RunCurve();
        // The curve is 3.6 long and 3.6 / 0.5 = 7.2, so it is laid in 7 steps of 3.6 / 7 = 0.5143,
        // with as many dominoes as steps.
        Assert.Equal("Curve generator: 7 dominoes; the step is fitted to 0.5143 (asked 0.5) so the last domino stands a whole step from the one before it: the curve is 3.6 long", s.Status);
        var cells = StageJson.Parse(s.History.Current).cells;
        // Pairs each domino with the next, so that every gap is checked and not just the average.
        Assert.All(cells.Zip(cells.Skip(1), (a, b) => Vector2.Distance(a.coords, b.coords)), g => Assert.Equal(0.5143f, g, 3));
    }

    [Fact]
    public void ACurveThatCannotBeLaidLeavesTheStageAsItWasAndSaysWhy()
    {
        var s = Open(curve: new CurveLayout([new Vector2(0f, 4f), new Vector2(0f, 4.1f)], 0.5f, From: Color.White, To: Color.Black));
        s.AddDomino(new Vector2(2f, 2f));
        var before = s.History.Current;
        // The child count would show pieces left behind by a curve laid in part, which the history
        // text alone would not.
        int children = s.Grid.Transform.ChildCount;

        s.RunCurve();

        Assert.Equal("Curve not laid: the curve is 0.1 long: a --step of 0.5 lays fewer than two dominoes", s.Status);
        Assert.Equal((before, children), (s.History.Current, s.Grid.Transform.ChildCount));
        // The session has to remain usable after the refusal, so one more domino is added and
        // counted.
        s.AddDomino(new Vector2(-2f, 2f));
        Assert.Equal(2, s.Grid.Cells.Count);
    }
}

