using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// What a pointer handler learns about the pointer. Positions are screen pixels with the origin at the
/// bottom-left corner and y pointing up. One instance is reused for every event of the pointer.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>How far the pointer moved since the previous event.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down for the current press.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>True while the pointer is held down.</summary>
    public bool IsDown { get; internal set; }
    /// <summary>True between drag begins and drag ends.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>The object that received the press (pointer down, or the click receiver), if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag of the current press, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The object first hit under the pointer by the last raycast (UI element or scene object).</summary>
    public GameObject? HitObject { get; internal set; }
    /// <summary>True when <see cref="HitObject"/> is a UI element; false for a scene object or nothing.</summary>
    public bool HitIsUi { get; internal set; }
    /// <summary>World point of the scene hit, when the pointer hit a scene object.</summary>
    public Vector3 WorldPosition { get; internal set; }
    /// <summary>Mouse-wheel movement of a scroll event (positive is away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>Presses counted so far (one per pointer down).</summary>
    public int PressCount { get; internal set; }
}
