using System.Runtime.CompilerServices;

namespace ChainFall.Engine.Core;

/// <summary>
/// Where an exception thrown by game code during a frame goes: into the debug log, once for each
/// source and hook, so a component that throws in every Update leaves one line instead of sixty a
/// second. The frame carries on with everything else.
/// </summary>
internal sealed class FaultLog
{
    private readonly GameRuntime _runtime;
    // Weak keys: a destroyed component that once threw is not kept alive by having been reported.
    private readonly ConditionalWeakTable<object, HashSet<string>> _reported = new();

    public FaultLog(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Number of exceptions caught so far, reported or not.</summary>
    public int Count { get; private set; }

    /// <summary>Notes that <paramref name="hook"/> of <paramref name="source"/> threw; logs it the first time.</summary>
    public void Report(object source, string hook, Exception error)
    {
        Count++;
        var hooks = _reported.GetOrCreateValue(source);
        if (!hooks.Add(hook)) return;
        _runtime.Log.Write($"{hook} of {Describe(source)} threw {error.GetType().Name}: {error.Message} " +
                           $"(the frame went on; further failures of it are not logged){Environment.NewLine}{error.StackTrace}");
    }

    /// <summary>The object's name as a reader finds it in the scene: "Spinner(Wheel)" for a component.</summary>
    public static string Describe(object source) => source switch
    {
        Component c => c.ToString(),
        GameObject go => $"'{go.Name}'",
        Transform t => $"'{t.GameObject.Name}'",
        Tweening.TweenState => "a tween without a target",
        Delegate d => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}",
        _ => source.GetType().Name,
    };
}
