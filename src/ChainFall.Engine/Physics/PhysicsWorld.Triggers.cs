using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two overlapping colliders, at least one a trigger; the lower id first so that a pair has one key.</summary>
    private readonly struct TriggerPair : IEquatable<TriggerPair>
    {
        public readonly Collider A;
        public readonly Collider B;

        public TriggerPair(Collider x, Collider y)
        {
            // Ordering by id makes the pair independent of who found whom: ids 7 and 3 give A = 3
            // and B = 7 whichever is passed first.
            if (x.Id < y.Id) { A = x; B = y; } else { A = y; B = x; }
        }

        public bool Involves(Collider c) => A == c || B == c;
        public bool Equals(TriggerPair other) => A == other.A && B == other.B;
        public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
        /// <summary>
        /// Equality compares references while the hash uses ids, so a collider's id must not change
        /// while a pair holding it is in a set.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }

    private readonly record struct TriggerEvent(TriggerPair Pair, bool Enters);

    private readonly SwapRemoveList<Collider> _triggers = new(static c => ref c.TriggerSlot);
    private HashSet<TriggerPair> _openTriggers = new();
    private HashSet<TriggerPair> _foundTriggers = new();
    private readonly List<TriggerEvent> _triggerEvents = new();
    private readonly List<TriggerPair> _pairScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private readonly SwapRemoveList<Collider> _ghosts = new(static c => ref c.GhostSlot);

    /// <summary>Lists a collider whose shapes stay beside the solver: a trigger, or a ghost (a body that detects no collisions).</summary>
    private void Classify(Collider c)
    {
        // The trigger test comes first, so a trigger outside the solver is not listed as a ghost
        // too. Each branch leaves the other list, which keeps a collider in one list at most.
        if (c.IsTrigger) { RemoveGhost(c); AddTrigger(c); }
        else if (!c.InSolver) { RemoveTrigger(c); AddGhost(c); }
        else Unclassify(c);
    }

    private void Unclassify(Collider c)
    {
        RemoveTrigger(c);
        RemoveGhost(c);
    }

    private void AddGhost(Collider c) => _ghosts.Add(c);

    private void RemoveGhost(Collider c) => _ghosts.Remove(c);

    private void AddTrigger(Collider c) => _triggers.Add(c);

    private void RemoveTrigger(Collider c) => _triggers.Remove(c);

    /// <summary>
    /// Jitter2 pairs no two non-dynamic bodies and makes no contacts for triggers, so trigger overlaps are found
    /// here after each step: each trigger's box is looked up in the world's tree and every candidate tested exactly.
    /// A pair where neither side moved keeps what it was, so resting dominoes around a crystal cost nothing.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        // With no triggers left, open pairs still need the comparison below to produce their
        // exits.
        if (_triggers.Count == 0 && _openTriggers.Count == 0) return;
        _foundTriggers.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var tb = trigger.Body!;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var orientation = tb.Jitter.Orientation;
                var position = tb.Jitter.Position;
                shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
                // QueryBox empties the candidate list before filling it, so the loose shapes must
                // be added after it. Starting at t + 1 pairs two triggers just once: of three, 0
                // looks at 1 and 2, and 1 looks at 2.
                QueryBox(box);
                // Volumes beside the solver are not in its tree: the other triggers and the ghosts join by hand.
                AddLooseCandidates(_triggers, box, t + 1);
                AddLooseCandidates(_ghosts, box, 0);
                for (int i = 0; i < _candidates.Count; i++)
                {
                    if (_candidates[i] is not RigidBodyShape other || other is not IColliderShape owned) continue;
                    var oc = owned.Owner;
                    var ob = oc.Body;
                    // Colliders of one body do not trigger each other.
                    if (oc == trigger || ob is null || ob == tb) continue;
                    if (tb.IsStatic && ob.IsStatic) continue;
                    var pair = new TriggerPair(trigger, oc);
                    // Colliders with several shapes can bring up the same pair again; one
                    // overlapping shape is enough.
                    if (_foundTriggers.Contains(pair)) continue;
                    // StepCount goes up only after this search, so here it is still the number of
                    // the running step. An unmoved pair that was open must be copied to the found
                    // set, or it would be reported as an exit.
                    if (tb.MovedInStep != StepCount && ob.MovedInStep != StepCount)
                    {
                        if (_openTriggers.Contains(pair)) _foundTriggers.Add(pair);
                        continue;
                    }
                    var otherOrientation = ob.Jitter.Orientation;
                    var otherPosition = ob.Jitter.Position;
                    if (NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition))
                        _foundTriggers.Add(pair);
                }
                _candidates.Clear();
            }
        }

        // Open pairs {P, Q} and found pairs {Q, R} queue an exit for P and then an enter for R; Q
        // stays silent.
        foreach (var pair in _openTriggers)
            if (!_foundTriggers.Contains(pair)) _triggerEvents.Add(new TriggerEvent(pair, false));
        foreach (var pair in _foundTriggers)
            if (!_openTriggers.Contains(pair)) _triggerEvents.Add(new TriggerEvent(pair, true));
        (_openTriggers, _foundTriggers) = (_foundTriggers, _openTriggers);
        // After the swap this set holds the previous step's pairs.
        _foundTriggers.Clear();
    }

    /// <summary>Shapes of <paramref name="colliders"/> from <paramref name="from"/> on whose box meets <paramref name="box"/>.</summary>
    private void AddLooseCandidates(SwapRemoveList<Collider> colliders, in JBoundingBox box, int from)
    {
        for (int i = from; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.Body!;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateBoundingBox(body.Jitter.Orientation, body.Jitter.Position, out JBoundingBox other);
                if (Disjoint(box, other)) continue;
                _candidates.Add(c.Shapes[s]);
            }
        }
    }

    /// <summary>
    /// Strict comparisons let boxes that only touch through to the exact test: a maximum of 1
    /// against a minimum of 1 is not disjoint.
    /// </summary>
    private static bool Disjoint(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    /// <summary>Overlaps of a collider that leaves the world end now; the exits are sent after the next step.</summary>
    private void EndTriggersOf(Collider c)
    {
        if (_openTriggers.Count == 0) return;
        _pairScratch.Clear();
        foreach (var pair in _openTriggers)
            if (pair.Involves(c)) _pairScratch.Add(pair);
        for (int i = 0; i < _pairScratch.Count; i++)
        {
            // Taking the pair out of the open set keeps the next search from queuing the same exit
            // again. An enter still waiting is already in the open set, so its exit lands behind
            // it.
            _openTriggers.Remove(_pairScratch[i]);
            _triggerEvents.Add(new TriggerEvent(_pairScratch[i], false));
        }
        _pairScratch.Clear();
    }

    private void SendTriggerEvents()
    {
        // The count is read anew each round, so exits queued by a handler through EndTriggersOf
        // are sent in this same pass.
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            DeliverTrigger(e.Pair.A, e.Pair.B, e.Enters);
            DeliverTrigger(e.Pair.B, e.Pair.A, e.Enters);
        }
        _triggerEvents.Clear();
    }

    private void DeliverTrigger(Collider receiver, Collider other, bool enters)
    {
        var own = receiver.GameObject;
        DeliverTriggerTo(own, other, enters);
        var rb = receiver.AttachedRigidbody;
        // A collider on a child object also informs the object holding its rigidbody; the
        // comparison avoids a second call when both are the same object.
        if (rb is not null && rb.GameObject != own) DeliverTriggerTo(rb.GameObject, other, enters);
    }

    private void DeliverTriggerTo(GameObject go, Collider other, bool enters)
    {
        if (go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (enters) handler.OnTriggerEnter(other); else handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                ReportHandlerFailure(e, enters ? "OnTriggerEnter" : "OnTriggerExit", comps[i]);
            }
        }
    }
}
