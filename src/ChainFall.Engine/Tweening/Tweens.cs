using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// Makes tweens. The accessor form takes the target, so static lambdas make a tween without any
/// closure: <c>Tweens.To(runtime, group, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, 0.5f)</c>.
/// Every tween starts from the value it reads when it starts playing (after its delay), uses
/// <see cref="TweenSettings.DefaultEase"/>, and plays from the next frame.
/// </summary>
public static class Tweens
{
    public static Tween To<TTarget>(GameRuntime runtime, TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class =>
        Property(runtime, target, getter, setter, end, duration);

    public static Tween To<TTarget>(GameRuntime runtime, TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class =>
        Property(runtime, target, getter, setter, end, duration);

    public static Tween To<TTarget>(GameRuntime runtime, TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class =>
        Property(runtime, target, getter, setter, end, duration);

    public static Tween To<TTarget>(GameRuntime runtime, TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class =>
        Property(runtime, target, getter, setter, end, duration);

    public static Tween To<TTarget>(GameRuntime runtime, TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion end, float duration) where TTarget : class =>
        Property(runtime, target, getter, setter, end, duration);

    /// <summary>A value behind plain delegates; <paramref name="target"/> (may be null) is what the tween is killed by and stops with.</summary>
    public static Tween To(GameRuntime runtime, object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Delegate(runtime, target, getter, setter, default, hasFrom: false, end, duration);

    public static Tween To(GameRuntime runtime, object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Delegate(runtime, target, getter, setter, default, hasFrom: false, end, duration);

    public static Tween To(GameRuntime runtime, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Delegate(runtime, target, getter, setter, default, hasFrom: false, end, duration);

    public static Tween To(GameRuntime runtime, object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Delegate(runtime, target, getter, setter, default, hasFrom: false, end, duration);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static Tween Float(GameRuntime runtime, float from, float to, float duration, Action<float> onValue) =>
        Delegate(runtime, null, null, onValue, from, hasFrom: true, to, duration);

    /// <summary>A colour from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static Tween Color(GameRuntime runtime, Color from, Color to, float duration, Action<Color> onValue) =>
        Delegate(runtime, null, null, onValue, from, hasFrom: true, to, duration);

    /// <summary>An empty timeline to fill with <see cref="Sequence.Append"/> and the rest.</summary>
    public static Sequence Sequence(GameRuntime runtime) => new(TweenRunner.Of(runtime).Rent<SequenceState>(0));

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of game time.</summary>
    public static Tween Delay(GameRuntime runtime, float seconds, Action callback) =>
        Sequence(runtime).AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Ends every tween made on <paramref name="target"/>, completing each first when asked; see <see cref="TweenRunner.Kill"/>.</summary>
    public static int Kill(GameRuntime runtime, object target, bool complete = false) => TweenRunner.Of(runtime).Kill(target, complete);

    /// <summary>
    /// Ends every tween of <paramref name="gameObject"/> and of the objects below it: tweens made on the
    /// object, its transform or any of its components, tweens of the materials its renderers own, and
    /// sequences that hold any of those. Clearing a ball calls this so that nothing goes on moving or
    /// fading it. With <paramref name="complete"/> each first jumps to its end and runs its completion.
    /// Returns how many were ended.
    /// </summary>
    public static int KillAll(GameObject gameObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return TweenRunner.Of(gameObject.Runtime).KillAll(gameObject, complete);
    }

    /// <summary>Whether a tween is animating <paramref name="target"/>.</summary>
    public static bool IsTweening(GameRuntime runtime, object target) => TweenRunner.Of(runtime).IsTweening(target);

    private static Tween Property<TTarget, TValue>(GameRuntime runtime, TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter, TValue end, float duration)
        where TTarget : class where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var state = TweenRunner.Of(runtime).Rent<PropertyTween<TTarget, TValue>>(CheckDuration(duration));
        state.Subject = target;
        state.Target = target;
        state.Getter = getter;
        state.Setter = setter;
        state.To = end;
        return new Tween(state);
    }

    private static Tween Delegate<TValue>(GameRuntime runtime, object? target, Func<TValue>? getter, Action<TValue> setter, TValue from, bool hasFrom, TValue end, float duration)
        where TValue : struct
    {
        if (!hasFrom) ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var state = TweenRunner.Of(runtime).Rent<DelegateTween<TValue>>(CheckDuration(duration));
        state.Target = target;
        state.Getter = getter;
        state.Setter = setter;
        state.From = from;
        state.HasFrom = hasFrom;
        state.To = end;
        return new Tween(state);
    }

    internal static double CheckDuration(float duration) =>
        float.IsFinite(duration) && duration >= 0f
            ? duration
            : throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be zero or more seconds");
}
