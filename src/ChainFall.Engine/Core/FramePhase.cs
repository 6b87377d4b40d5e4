namespace ChainFall.Engine.Core;

/// <summary>The points of a frame at which systems can hook in; see docs/architecture.md.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame: input is read and pointer events are sent.</summary>
    Input,
    /// <summary>Once per fixed step, after the components' FixedUpdate: physics steps here.</summary>
    FixedStep,
    /// <summary>After the components' Update: container ticks.</summary>
    Update,
    /// <summary>After timed routines resumed: tweens advance.</summary>
    Animate,
    /// <summary>After the components' LateUpdate.</summary>
    LateUpdate,
    /// <summary>The frame is drawn (only when a window exists).</summary>
    Render,
    /// <summary>After destruction at the end of the frame: stores flush.</summary>
    EndOfFrame,
}
