using ChainFall.Engine.Routines;
using ChainFall.Engine.Timing;

namespace ChainFall.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle hooks you need; hooks that are not
/// overridden cost nothing per frame. The order of the hooks is documented in docs/architecture.md.
/// </summary>
public abstract class Component : IMoveListener
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    internal List<Routine>? _routines;
    // Slots in the update, late-update and fixed-update lists; −1 when not listed.
    internal readonly int[] _hookSlots = { -1, -1, -1 };
    internal bool _pendingStart;
    internal bool _restingUntilMoved;
    // OnEnable ran and OnDisable has not yet: guards against either hook running twice in a row.
    internal bool IsEnabledNow { get; private set; }

    /// <summary>The scene object the component is on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => GameObject.Transform;
    public GameRuntime Runtime => GameObject.Runtime;
    public GameTime Time => Runtime.Time;

    public string Name => GameObject.Name;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool IsAwake { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Whether the component takes part in the frame. Turning it off calls OnDisable; the routines it
    /// hosts keep running (they end when its object is deactivated or it is destroyed).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !IsAwake || !GameObject.ActiveInHierarchy) return;
            if (value) EnableNow(); else DisableNow();
        }
    }

    /// <summary>
    /// Leaves this component's Update out until its object's world pose next changes (it moves, is moved or a parent
    /// moves); from then on Update runs again, in its place in the order. For a component whose Update only reacts to
    /// motion: an object at rest then costs nothing per frame.
    /// </summary>
    protected void RestUntilMoved()
    {
        if (_restingUntilMoved || _hookSlots[0] < 0) return;
        _restingUntilMoved = true;
        Runtime.Components.SetResting(this, true);
        Transform.WakeOnMove(this);
    }

    /// <summary>Whether Update is left out until the object moves.</summary>
    public bool IsRestingUntilMoved => _restingUntilMoved;

    void IMoveListener.TransformMoved()
    {
        if (!_restingUntilMoved) return;
        _restingUntilMoved = false;
        Runtime.Components.SetResting(this, false);
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && !IsDestroyed && GameObject.ActiveInHierarchy;

    // ---- lifecycle hooks, in the order they first run ----

    /// <summary>Once, when the component exists on an active object (created).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes enabled and its object active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the component's first per-frame step (first frame).</summary>
    protected internal virtual void Start() { }
    /// <summary>Every fixed physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame (per-frame step).</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame, after every Update, routine and tween (late step).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Each time the component stops taking part: disabled, object deactivated or destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is destroyed, if it was ever awake.</summary>
    protected internal virtual void OnDestroy() { }

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- timed routines ----

    /// <summary>
    /// Starts a timed routine hosted by this component. Its first step runs now; it ends when it finishes,
    /// when it is stopped, or when this component is destroyed or its object deactivated. Disabling the
    /// component does not end it. A step that throws ends the routine and is written to the debug log.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator steps) => Runtime.Routines.Start(this, steps);

    /// <summary>
    /// Starts a timed routine like <see cref="StartRoutine"/> whose handle nobody keeps: the engine reuses such
    /// handles once their routines have ended, so a routine started on every event (a domino's flash at each
    /// fall) allocates nothing for itself. It is stopped with the others by <see cref="StopAllRoutines"/>.
    /// </summary>
    public void RunRoutine(System.Collections.IEnumerator steps) => Runtime.Routines.Start(this, steps, reusable: true);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    // ---- engine side ----

    internal void Attach(GameObject go) => _gameObject = go;

    internal void RunAwake()
    {
        if (IsAwake || IsDestroyed) return;
        IsAwake = true;
        Awake();
    }

    internal void EnableNow()
    {
        if (IsDestroyed || IsEnabledNow) return;
        IsEnabledNow = true;
        Runtime.Components.Register(this);
        OnEnable();
    }

    // Disabling a component leaves its routines running; only deactivating its object or destroying it ends them.
    internal void DisableNow()
    {
        if (!IsEnabledNow) return;
        IsEnabledNow = false;
        Runtime.Components.Unregister(this);
        // A switch-off that throws must not leave a deactivation or a destruction half done.
        try { OnDisable(); }
        catch (Exception e) { Runtime.Faults.Report(this, nameof(OnDisable), e); }
    }

    internal void RunStart()
    {
        if (IsStarted || IsDestroyed) return;
        IsStarted = true;
        Start();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        StopAllRoutines();
    }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name}({_gameObject.Name})";
}
