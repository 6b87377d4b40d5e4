using ChainFall.Engine.Core;

namespace ChainFall.Engine.Timing;

/// <summary>
/// The game's pause, held by whatever must stop play (the pause menu): while anyone holds it, frames run
/// with no game time, so physics, timers, routines and tweens stand still as they do out of focus. Only
/// tweens set to ignore the pause (the menu's own fades) go on, on <see cref="GameTime.UnscaledDeltaTime"/>.
/// Found on the runtime with <see cref="Of"/>.
/// </summary>
public sealed class GamePause
{
    private readonly HashSet<object> _holders = new(ReferenceEqualityComparer.Instance);

    /// <summary>The runtime's pause; made and registered on first use.</summary>
    public static GamePause Of(GameRuntime runtime)
    {
        var pause = runtime.GetService<GamePause>();
        if (pause is null) { pause = new GamePause(); runtime.SetService(pause); }
        return pause;
    }

    /// <summary>True while at least one holder holds the pause.</summary>
    public bool IsPaused => _holders.Count > 0;

    /// <summary>Raised with true when the game pauses and false when it plays on.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary><paramref name="holder"/> holds the pause; holding it twice is holding it once.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (_holders.Add(holder) && _holders.Count == 1) PauseChanged?.Invoke(true);
    }

    /// <summary><paramref name="holder"/> lets go; play goes on once no one holds the pause.</summary>
    public void Release(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (_holders.Remove(holder) && _holders.Count == 0) PauseChanged?.Invoke(false);
    }
}
