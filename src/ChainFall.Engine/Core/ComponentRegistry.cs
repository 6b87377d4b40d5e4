using System.Collections.Concurrent;
using System.Reflection;

namespace ChainFall.Engine.Core;

/// <summary>
/// The enabled components that take part in the frame, in lists per hook. Only components whose type
/// overrides a hook are listed for it, so a component without Update costs nothing per frame.
/// </summary>
internal sealed class ComponentRegistry(FaultLog faults)
{
    private readonly HookList _update = new(0, nameof(Component.Update), faults);
    private readonly HookList _late = new(1, nameof(Component.LateUpdate), faults);
    private readonly HookList _fixed = new(2, nameof(Component.FixedUpdate), faults);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();

    private static readonly ConcurrentDictionary<Type, HookMask> HookCache = new();

    [Flags]
    private enum HookMask { None = 0, Update = 1, Late = 2, Fixed = 4, Start = 8 }

    public int UpdateCount => _update.Count;

    public void Register(Component c)
    {
        var mask = HookCache.GetOrAdd(c.GetType(), FindHooks);
        if ((mask & HookMask.Update) != 0) _update.Add(c);
        if ((mask & HookMask.Late) != 0) _late.Add(c);
        if ((mask & HookMask.Fixed) != 0) _fixed.Add(c);
        if (!c.IsStarted && !c._pendingStart) { c._pendingStart = true; _pendingStart.Add(c); }
    }

    public void Unregister(Component c)
    {
        c._restingUntilMoved = false;
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
    }

    /// <summary>Runs Start for every component that became enabled since the last call.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c._pendingStart = false;
                // A component that is off now starts when it is enabled again.
                if (!c.IsActiveAndEnabled) continue;
                try { c.RunStart(); }
                catch (Exception e) { faults.Report(c, nameof(Component.Start), e); }
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Leaves a listed component out of Update runs (or takes it back) without moving it in the list.</summary>
    public void SetResting(Component c, bool resting) => _update.SetResting(c, resting);

    public void RunUpdate() => _update.Run(static c => c.Update());
    public void RunLateUpdate() => _late.Run(static c => c.LateUpdate());
    public void RunFixedUpdate() => _fixed.Run(static c => c.FixedUpdate());

    private static HookMask FindHooks(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Component.Update))) mask |= HookMask.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) mask |= HookMask.Late;
        if (Overrides(t, nameof(Component.FixedUpdate))) mask |= HookMask.Fixed;
        return mask;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// A list that tolerates changes while it runs: removal clears the slot, additions append, and the
    /// list is compacted after the run. Components added during a run wait for the next frame. A resting
    /// component keeps its slot (so the order stays) and is skipped by a bit; 64 resting in a row cost one test.
    /// </summary>
    private sealed class HookList(int kind, string hookName, FaultLog faults)
    {
        private Component?[] _items = new Component?[64];
        private ulong[] _resting = new ulong[1];
        private int _count;
        private int _holes;
        private bool _running;
        public bool Running => _running;

        public int Count => _count - _holes;

        public void Add(Component c)
        {
            if (c._hookSlots[kind] >= 0) return;
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _resting, _items.Length / 64);
            }
            c._hookSlots[kind] = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            int slot = c._hookSlots[kind];
            if (slot < 0) return;
            _items[slot] = null;
            _resting[slot >> 6] &= ~(1UL << slot);
            _holes++;
            c._hookSlots[kind] = -1;
        }

        public void SetResting(Component c, bool resting)
        {
            int slot = c._hookSlots[kind];
            if (slot < 0) return;
            if (resting) _resting[slot >> 6] |= 1UL << slot;
            else _resting[slot >> 6] &= ~(1UL << slot);
        }

        public void Run(Action<Component> hook)
        {
            if (_holes > 0) Compact();
            _running = true;
            try
            {
                int n = _count;
                for (int i = 0; i < n; i++)
                {
                    ulong resting = _resting[i >> 6];
                    if (resting == ulong.MaxValue && (i & 63) == 0)
                    {
                        i += 63;
                        continue;
                    }
                    if ((resting & (1UL << i)) != 0) continue;
                    var c = _items[i];
                    if (c is null) continue;
                    // One component that throws must not stop the others from having their step.
                    try { hook(c); }
                    catch (Exception e) { faults.Report(c, hookName, e); }
                }
            }
            finally
            {
                _running = false;
                if (_holes > 0) Compact();
            }
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                // The resting bit moves down with its component; w never passes r, so bit w is already clear.
                bool resting = (_resting[r >> 6] & (1UL << r)) != 0;
                _resting[r >> 6] &= ~(1UL << r);
                if (c is null) continue;
                if (resting) _resting[w >> 6] |= 1UL << w;
                if (w != r)
                {
                    _items[w] = c;
                    c._hookSlots[kind] = w;
                }
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
