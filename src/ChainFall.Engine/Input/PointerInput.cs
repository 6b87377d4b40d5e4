using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// The pointer (the mouse standing in for a finger): its state, and the dispatcher that turns presses,
/// moves and releases into pointer events. The UI gets the first look at every press (the topmost
/// raycast target under the pointer); what it does not take goes to the scene object that
/// <see cref="ScenePicker"/> finds. The window feeds it from the mouse in the Input phase; headless
/// tests call <see cref="PointerDown"/>, <see cref="PointerMove"/> and <see cref="PointerUp"/> themselves.
/// Positions are screen pixels with the origin at the bottom-left corner and y pointing up.
/// </summary>
public sealed class PointerInput
{
    private readonly PointerEventData _data = new();
    private readonly GameRuntime _runtime;
    private GameObject? _hovered;
    private int _downFrame = -1, _upFrame = -1;
    private bool _inFrame;

    private PointerInput(GameRuntime runtime)
    {
        _runtime = runtime;
        ScenePicker = new PhysicsScenePicker(runtime);
        // Presses injected between frames (headless tests) count for the frame that comes next.
        runtime.Hook(FramePhase.Input, () => _inFrame = true, int.MinValue);
        runtime.Hook(FramePhase.EndOfFrame, () => _inFrame = false, int.MaxValue);
    }

    private int PresentFrame => _inFrame ? _runtime.Time.FrameCount : _runtime.Time.FrameCount + 1;

    /// <summary>The pointer of <paramref name="runtime"/>, made and registered as a service on first use.</summary>
    public static PointerInput For(GameRuntime runtime)
    {
        var input = runtime.GetService<PointerInput>();
        if (input is null)
        {
            input = new PointerInput(runtime);
            runtime.SetService(input);
        }
        return input;
    }

    /// <summary>Finds UI elements under the pointer; set by the UI system.</summary>
    public IUiRaycaster? UiRaycaster { get; set; }

    /// <summary>
    /// Finds scene objects under the pointer: by default a ray from the main camera into the physics
    /// world, which finds nothing until both exist.
    /// </summary>
    public IScenePicker? ScenePicker { get; set; }

    /// <summary>Distance in pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Where the pointer is (pixels, origin bottom-left, y up).</summary>
    public Vector2 Position => _data.Position;

    /// <summary>True while the pointer is held down.</summary>
    public bool IsDown => _data.IsDown;

    /// <summary>True in the frame the pointer went down (the next frame, for a press made between frames).</summary>
    public bool WentDownThisFrame => _downFrame == _runtime.Time.FrameCount;

    /// <summary>True in the frame the pointer was released (the next frame, for a release made between frames).</summary>
    public bool WentUpThisFrame => _upFrame == _runtime.Time.FrameCount;

    /// <summary>The data of the current (or last) press; the same instance every event receives.</summary>
    public PointerEventData Data => _data;

    /// <summary>The UI element the pointer is over (the receiver of enter and exit), if any.</summary>
    public GameObject? Hovered => _hovered;

    /// <summary>The pointer went down at <paramref name="position"/>.</summary>
    public void PointerDown(Vector2 position)
    {
        if (_data.IsDown) PointerUp(_data.Position); // a lost release: finish the old press first
        MoveTo(position);
        RaycastAt(position);
        SetHovered(PointerEvents.FindReceiver<IPointerEnterHandler>(_data.HitIsUi ? _data.HitObject : null));
        _data.IsDown = true;
        _data.PressCount++;
        _downFrame = PresentFrame;
        _data.PressPosition = position;
        _data.Dragging = false;

        var hit = _data.HitObject;
        var press = PointerEvents.ExecuteUpwards<IPointerDownHandler>(hit, _data, static (h, e) => h.OnPointerDown(e));
        press ??= PointerEvents.FindReceiver<IPointerClickHandler>(hit);
        _data.PointerPress = press;
        _data.PointerDrag = PointerEvents.FindReceiver<IDragHandler>(hit) ?? PointerEvents.FindReceiver<IBeginDragHandler>(hit);
    }

    /// <summary>The pointer moved to <paramref name="position"/> (pressed or not).</summary>
    public void PointerMove(Vector2 position)
    {
        if (position == _data.Position) return;
        MoveTo(position);
        // Hover follows the pointer during a press too, so a button shows it was left. Only the UI is
        // searched: hovering scene objects would cost a physics ray every move.
        HoverUiAt(position);
        if (!_data.IsDown) return;

        var drag = _data.PointerDrag;
        if (drag is null) return;
        if (!_data.Dragging)
        {
            if (Vector2.Distance(position, _data.PressPosition) < DragThreshold) return;
            _data.Dragging = true;
            PointerEvents.Execute<IBeginDragHandler>(drag, _data, static (h, e) => h.OnBeginDrag(e));
        }
        PointerEvents.Execute<IDragHandler>(_data.PointerDrag, _data, static (h, e) => h.OnDrag(e));
    }

    /// <summary>The pointer was released at <paramref name="position"/>.</summary>
    public void PointerUp(Vector2 position)
    {
        if (!_data.IsDown) return;
        if (position != _data.Position)
        {
            PointerMove(position);
            if (!_data.IsDown) return; // a handler released the pointer itself
        }
        _data.Delta = Vector2.Zero;
        _data.IsDown = false;
        _upFrame = PresentFrame;

        var press = _data.PointerPress;
        PointerEvents.Execute<IPointerUpHandler>(press, _data, static (h, e) => h.OnPointerUp(e));
        if (!_data.Dragging && press is not null)
        {
            RaycastAt(position);
            if (PointerEvents.FindReceiver<IPointerClickHandler>(_data.HitObject) == press)
                PointerEvents.Execute<IPointerClickHandler>(press, _data, static (h, e) => h.OnPointerClick(e));
        }
        if (_data.Dragging)
            PointerEvents.Execute<IEndDragHandler>(_data.PointerDrag, _data, static (h, e) => h.OnEndDrag(e));

        _data.Dragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        HoverUiAt(position);
    }

    /// <summary>The mouse wheel turned by <paramref name="delta"/> notches over the current position.</summary>
    public void Scroll(float delta)
    {
        if (delta == 0f) return;
        RaycastAt(_data.Position);
        _data.ScrollDelta = delta;
        PointerEvents.ExecuteUpwards<IScrollHandler>(_data.HitObject, _data, static (h, e) => h.OnScroll(e));
        _data.ScrollDelta = 0f;
    }

    private void MoveTo(Vector2 position)
    {
        _data.Delta = position - _data.Position;
        _data.Position = position;
    }

    private void HoverUiAt(Vector2 position) =>
        SetHovered(PointerEvents.FindReceiver<IPointerEnterHandler>(UiRaycaster?.Raycast(position)));

    private void SetHovered(GameObject? target)
    {
        if (target == _hovered) return;
        var old = _hovered;
        _hovered = target;
        if (old is not null) PointerEvents.Execute<IPointerExitHandler>(old, _data, static (h, e) => h.OnPointerExit(e));
        if (target is not null) PointerEvents.Execute<IPointerEnterHandler>(target, _data, static (h, e) => h.OnPointerEnter(e));
    }

    // Called on press, release and hover: the UI first, then the scene.
    private void RaycastAt(Vector2 position)
    {
        var ui = UiRaycaster?.Raycast(position);
        if (ui is not null)
        {
            _data.HitObject = ui;
            _data.HitIsUi = true;
            _data.WorldPosition = default;
            return;
        }
        _data.HitIsUi = false;
        if (ScenePicker is not null && ScenePicker.TryPick(position, out var pick))
        {
            _data.HitObject = pick.GameObject;
            _data.WorldPosition = pick.Point;
        }
        else
        {
            _data.HitObject = null;
            _data.WorldPosition = default;
        }
    }
}
