/*
 * Checks how raw pointer input becomes down, up, click and drag events, and whether the UI or a
 * scene object receives them. UiFixture supplies the pointer and the host; a CirclePicker stands
 * in for the scene and answers where its target is, and a Recorder on that target logs what
 * arrives, in order. Most of the tests call the pointer directly and compare the log. The later
 * ones also cover which frame sees a press, and ButtonEdges, which replays several button changes
 * gathered between two frames.
 */
using System.Numerics;
using ChainFall.Engine.Input;
using ChainFall.Engine.Tests.UI;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Input;

public class PointerRoutingTests
{
    /// <summary>Writes every pointer event it receives into a shared list.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// One list in arrival order, so a test can assert the order of events and not just their
        /// presence.
        /// </summary>
        public List<string> Log = new();
        public Vector2 LastDelta, LastPress;
        public GameObject? LastPressObject;
        /// <summary>
        /// The values are copied out at once, so a test reads them as they stood during the event
        /// even if the pointer's data changes afterwards.
        /// </summary>
        private void Note(string what, PointerEventData e) { Log.Add($"{Name}:{what}"); LastDelta = e.Delta; LastPress = e.PressPosition; LastPressObject = e.PointerPress; }
        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        public void OnPointerClick(PointerEventData e) => Note("click", e);
        public void OnBeginDrag(PointerEventData e) => Note("begin", e);
        public void OnDrag(PointerEventData e) => Note("drag", e);
        public void OnEndDrag(PointerEventData e) => Note("end", e);
    }

    /// <summary>A scene that holds one object inside a circle of the screen (the ball's enlarged trigger).</summary>
    private sealed class CirclePicker(GameObject target, Vector2 centre, float radius) : IScenePicker
    {
        /// <summary>
        /// Counts the questions asked, so a test can tell a scene that was never consulted from one
        /// that found nothing.
        /// </summary>
        public int Calls;
        public bool TryPick(Vector2 screenPosition, out ScenePick pick)
        {
            Calls++;
            if (Vector2.Distance(screenPosition, centre) <= radius)
            {
                pick = new ScenePick(target, new Vector3(1, 2, 3), 5f);
                return true;
            }
            pick = default;
            return false;
        }
    }

    /// <summary>
    /// The ball's place exists just in the picker: a circle of 60 around (270, 200) on the screen.
    /// The ball's own transform plays no part, so no camera or physics is needed.
    /// </summary>
    private static (UiFixture ui, Recorder ball, CirclePicker picker) Scene()
    {
        var ui = new UiFixture();
        var ball = new GameObject("ball").AddComponent<Recorder>();
        var picker = new CirclePicker(ball.GameObject, new Vector2(270, 200), 60);
        ui.Pointer.ScenePicker = picker;
        return (ui, ball, picker);
    }

    [Fact]
    public void ADragOnTheSceneObjectBeginsPastTheThresholdMovesAndEnds()
    {
        var (ui, ball, _) = Scene();
        var p = ui.Pointer;
        p.PointerDown(new Vector2(270, 200));
        Assert.True(p.IsDown);
        p.PointerMove(new Vector2(270, 195)); // within the threshold: not yet a drag
        Assert.Equal(new[] { "ball:down" }, ball.Log);

        // This single move of 50 yields both begin and drag, in that order. It ends inside the
        // circle of 60, and the next one, 100 away, is clearly outside it.
        p.PointerMove(new Vector2(270, 150)); // past it, and off the ball: the drag stays with the ball
        p.PointerMove(new Vector2(260, 100));
        // Delta is measured from the previous move, (260, 100) − (270, 150), while the press
        // position below still names where the gesture started.
        Assert.Equal(new Vector2(-10, -50), ball.LastDelta);
        Assert.Equal(new Vector2(270, 200), ball.LastPress);
        p.PointerUp(new Vector2(260, 100));

        // Up comes before end, and there is no click: a press that turned into a drag does not
        // count as one. The release adds no third drag because the pointer had already reached
        // that point.
        Assert.Equal(new[] { "ball:down", "ball:begin", "ball:drag", "ball:drag", "ball:up", "ball:end" }, ball.Log);
        Assert.False(p.IsDown);
        Assert.Equal(new Vector2(260, 100), p.Position);
    }

    [Fact]
    public void TheUiTakesThePointerBeforeTheSceneUnlessItLetsItThrough()
    {
        var (ui, ball, picker) = Scene();
        // Covers 200 to 340 across and 150 to 250 down, so it holds the press at (270, 200) but
        // not the release at (270, 100).
        var button = ui.Control<Button>("over the ball", 200, 150, 140, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Pointer.PointerDown(new Vector2(270, 200));
        Assert.Equal(0, picker.Calls); // the scene is not even asked
        // The move leaves the button and crosses nothing else. The press belongs to the button, so
        // the ball must not pick up the gesture half-way.
        ui.Pointer.PointerMove(new Vector2(270, 100));
        ui.Pointer.PointerUp(new Vector2(270, 100));
        Assert.Empty(ball.Log);

        // The same gesture with the button's group transparent to the pointer reaches the ball.
        button.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Pointer.PointerDown(new Vector2(270, 200));
        ui.Pointer.PointerMove(new Vector2(270, 100));
        ui.Pointer.PointerUp(new Vector2(270, 100));
        Assert.Contains("ball:begin", ball.Log);
        Assert.Contains("ball:end", ball.Log);
        // Covers both gestures: the first was released outside the button, and the second never
        // reached it.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void APressWithoutMovingClicksTheSceneObjectAndEventsBubbleToTheNearestReceiver()
    {
        var ui = new UiFixture();
        var ball = new GameObject("ball").AddComponent<Recorder>();
        var mesh = new GameObject("mesh", ball.Transform); // the collider sits on a child without handlers
        // The picker returns the child, yet the events must land on the parent, the nearest object
        // up the chain with handlers.
        ui.Pointer.ScenePicker = new CirclePicker(mesh, new Vector2(100, 100), 30);

        ui.Click(100, 100);
        Assert.Equal(new[] { "ball:down", "ball:up", "ball:click" }, ball.Log);
        // The press is credited to the object that handled it, not to the child that was hit.
        Assert.Equal(ball.GameObject, ball.LastPressObject);
        // The point the picker reported is passed on unchanged in the pointer's data.
        Assert.Equal(new Vector3(1, 2, 3), ui.Pointer.Data.WorldPosition);

        ball.Log.Clear();
        ui.Click(300, 300); // nothing there
        Assert.Empty(ball.Log);

        // The picker still finds the mesh here, so what stops the events is the receiver's state
        // and not a missed hit.
        ball.Enabled = false; // a disabled receiver gets nothing
        ui.Click(100, 100);
        Assert.Empty(ball.Log);
    }

    [Fact]
    public void ADraggedObjectDestroyedMidDragGetsNoMoreEvents()
    {
        var (ui, ball, _) = Scene();
        ui.Pointer.PointerDown(new Vector2(270, 200));
        ui.Pointer.PointerMove(new Vector2(270, 150));
        // Destroyed at once, so the object is already gone when the next move arrives. The pointer
        // must drop its drag target without throwing, and neither up nor end may follow.
        GameObject.DestroyImmediate(ball.GameObject);
        ui.Pointer.PointerMove(new Vector2(270, 120));
        ui.Pointer.PointerUp(new Vector2(270, 120));
        Assert.Equal(new[] { "ball:down", "ball:begin", "ball:drag" }, ball.Log);
    }

    /// <summary>Notes, in its Update, whether the pointer went down or up in that frame.</summary>
    private sealed class FrameWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            // Looked up through the component's own runtime, the way game code would reach the
            // pointer; the last assertion of the test confirms that it is the fixture's pointer.
            var p = PointerInput.For(Runtime);
            if (p.WentDownThisFrame) Seen.Add($"{Time.FrameCount}:down");
            if (p.WentUpThisFrame) Seen.Add($"{Time.FrameCount}:up");
        }
    }

    [Fact]
    public void ComponentsSeeAPressInTheFrameThatDeliversIt()
    {
        var (ui, _, _) = Scene();
        var watcher = new GameObject("watcher").AddComponent<FrameWatcher>();
        ui.Host.Step();
        // Frame 1 has already run, so this press belongs to frame 2. Frame 3 must stay silent
        // although the button is still held, because the flag marks the change and not the state.
        ui.Pointer.PointerDown(new Vector2(10, 20)); // between frames: counts for the next one
        ui.Host.Step();
        ui.Host.Step();
        Assert.True(ui.Pointer.IsDown);
        Assert.Equal(new Vector2(10, 20), ui.Pointer.Position);

        // Inside a frame (as the window's mouse reader does) it counts for that frame.
        using (ui.Host.Runtime.Hook(FramePhase.Input, () => ui.Pointer.PointerUp(new Vector2(30, 40))))
            ui.Host.Step();
        // A fifth frame without input shows that the release is not reported again. Disposing the
        // hook after frame 4 keeps it from releasing a second time here.
        ui.Host.Step();
        Assert.Equal(new[] { "2:down", "4:up" }, watcher.Seen);
        Assert.False(ui.Pointer.IsDown);
        Assert.Same(ui.Pointer, PointerInput.For(ui.Host.Runtime));
    }

    /// <summary>
    /// The edges are button changes in order, true for a press and false for a release. Reading
    /// just the button's final state would miss all of these clicks, since it ends up released in
    /// each row.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false }, 1)]                // a 5 ms click between two frames
    [InlineData(new[] { true, false, true, false }, 2)]   // a double click inside one slow frame
    [InlineData(new bool[0], 0)]
    public void EveryPressAndReleaseBetweenTwoFramesClicksInOrder(bool[] edges, int clicks)
    {
        var (ui, _, _) = Scene();
        var button = ui.Control<Button>("button", 0, 400, 200, 100);
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        ButtonEdges.Apply(ui.Pointer, new Vector2(100, 450), edges, overWindow: true);

        Assert.Equal(clicks, clicked);
        Assert.False(ui.Pointer.IsDown);
        // Presses are counted on their own, so two quick ones are not merged into one.
        Assert.Equal(clicks, ui.Pointer.Data.PressCount);
    }

    [Fact]
    public void APressAwayFromTheWindowIsNotTheGamesButItsReleaseEndsADrag()
    {
        var (ui, ball, _) = Scene();
        // A full press and release over the ball's place, but outside the window: neither may
        // reach the ball.
        ButtonEdges.Apply(ui.Pointer, new Vector2(270, 200), new[] { true, false }, overWindow: false);
        Assert.Empty(ball.Log);

        ButtonEdges.Apply(ui.Pointer, new Vector2(270, 200), new[] { true }, overWindow: true);
        // No edges means that just the position changes. The move of 100 passes the threshold and
        // gives begin and the first drag.
        ButtonEdges.Apply(ui.Pointer, new Vector2(270, 100), Array.Empty<bool>(), overWindow: true);
        // The release is honoured even off the window, or the ball would stay held. The pointer
        // moves to the new place first, which gives the second drag before up and end.
        ButtonEdges.Apply(ui.Pointer, new Vector2(270, 90), new[] { false }, overWindow: false);
        Assert.Equal(new[] { "ball:down", "ball:begin", "ball:drag", "ball:drag", "ball:up", "ball:end" }, ball.Log);
    }
}
