using ChainFall.Engine.Core;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// A named animation: <see cref="Length"/> seconds, looping or not, that applies itself to the animator's
/// object through <see cref="Sample"/> with the normalised time (0 at the start, 1 at the end of a cycle).
/// A state that does not loop moves on to <see cref="Next"/> when it ends, if set.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop, Action<Animator, float>? sample = null)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"state '{name}' must last longer than 0 seconds");
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<Animator, float>? Sample { get; }
    public string? Next { get; set; }
}

/// <summary>What a layer of an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A small state machine of named animations on layers: <see cref="Play(string, int, float)"/> starts a
/// state at a normalised time, triggers move between states along transitions, and each frame the current
/// state of every layer samples itself. Used for shines and pop-ups.
/// </summary>
public sealed class Animator : Component
{
    public const int LayerCount = 4;

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<(string from, string trigger, string to)> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly AnimatorState?[] _current = new AnimatorState?[LayerCount];
    private readonly float[] _time = new float[LayerCount];

    /// <summary>Time scale of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state each layer starts in on the first frame.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        return state;
    }

    public AnimatorState AddState(string name, float length, bool loop, Action<Animator, float>? sample = null) =>
        AddState(new AnimatorState(name, length, loop, sample));

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>While <paramref name="from"/> plays (any state when null), <paramref name="trigger"/> moves to <paramref name="to"/>.</summary>
    public void AddTransition(string? from, string trigger, string to) => _transitions.Add((from ?? "", trigger, to));

    /// <summary>
    /// Starts <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>
    /// (0..1 of its length). An unknown name is written to the debug log and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"animator of '{Name}' has layers 0 to {LayerCount - 1}");
        if (!_states.TryGetValue(stateName, out var state))
        {
            Runtime.Log.Write($"animator of '{Name}' has no state '{stateName}'");
            return;
        }
        _current[layer] = state;
        _time[layer] = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * state.Length;
        state.Sample?.Invoke(this, NormalizedOf(layer));
    }

    /// <summary>Sets a trigger; it is used up by the first transition that takes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var s = _current[layer];
        return s is null ? new AnimatorStateInfo("", 0f, 0f, false) : new AnimatorStateInfo(s.Name, _time[layer] / s.Length, s.Length, s.Loop);
    }

    protected internal override void Start()
    {
        if (DefaultState is not null && _current[0] is null) Play(DefaultState);
    }

    protected internal override void Update()
    {
        if (_triggers.Count > 0) TakeTransitions();
        float dt = Runtime.Time.DeltaTime * Speed;
        for (int layer = 0; layer < LayerCount; layer++)
        {
            var s = _current[layer];
            if (s is null) continue;
            _time[layer] += dt;
            if (!s.Loop && _time[layer] >= s.Length)
            {
                s.Sample?.Invoke(this, 1f);
                if (s.Next is not null && _states.TryGetValue(s.Next, out var next)) { _current[layer] = next; _time[layer] = 0f; next.Sample?.Invoke(this, 0f); }
                else _time[layer] = s.Length;
                continue;
            }
            s.Sample?.Invoke(this, NormalizedOf(layer));
        }
    }

    // Normalised time of the cycle now playing: 0..1, wrapping for looping states.
    private float NormalizedOf(int layer)
    {
        var s = _current[layer]!;
        float t = _time[layer] / s.Length;
        return s.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
    }

    private void TakeTransitions()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            var (from, trigger, to) = _transitions[i];
            if (!_triggers.Contains(trigger)) continue;
            var cur = _current[0];
            if (from.Length != 0 && (cur is null || cur.Name != from)) continue;
            _triggers.Remove(trigger);
            Play(to);
        }
    }
}
