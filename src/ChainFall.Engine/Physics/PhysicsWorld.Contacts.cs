using System.Numerics;
using Jitter2.Dynamics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly struct PendingContact(ArbiterKey key, bool begins, Collider? a, Collider? b, Vector3 relativeVelocity)
    {
        public readonly ArbiterKey Key = key;
        public readonly bool Begins = begins;
        public readonly Collider? A = a;
        public readonly Collider? B = b;
        public readonly Vector3 RelativeVelocity = relativeVelocity;
    }

    private readonly record struct OpenContact(Collider A, Collider B);

    private readonly List<PendingContact> _pendingContacts = new();
    private readonly Dictionary<ArbiterKey, OpenContact> _openContacts = new();
    private readonly List<Arbiter> _arbiterScratch = new();

    // Called by Jitter2 inside the step, on the stepping thread: only note what happened.
    internal void QueueContactBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        var a = OwnerOf(arbiter.Body1, key);
        var b = OwnerOf(arbiter.Body2, key);
        if (a is not null && b is not null)
        {
            // Jitter2 would take the larger of the two bodies' values; two surfaces meet halfway.
            data.Friction = (a.Material.Friction + b.Material.Friction) * 0.5f;
            data.Restitution = (a.Material.Bounciness + b.Material.Bounciness) * 0.5f;
        }
        var rel = (arbiter.Body1.Velocity - arbiter.Body2.Velocity).ToNumerics();
        _pendingContacts.Add(new PendingContact(key, true, a, b, rel));
    }

    internal void QueueContactEnd(Arbiter arbiter)
    {
        var rel = (arbiter.Body1.Velocity - arbiter.Body2.Velocity).ToNumerics();
        _pendingContacts.Add(new PendingContact(arbiter.Handle.Data.Key, false, null, null, rel));
    }

    private static Collider? OwnerOf(RigidBody body, ArbiterKey key)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.ShapeId == key.Key1 || s.ShapeId == key.Key2) return (s as IColliderShape)?.Owner;
        }
        return null;
    }

    /// <summary>
    /// Contacts of <paramref name="body"/> (of one collider when given) end now because shapes or the body leave the
    /// world: Jitter2 drops such contacts silently, so the exits are queued here and sent after the next step.
    /// </summary>
    private void EndContactsOf(PhysicsBody body, Collider? only)
    {
        // Begins still waiting to be sent name shapes that are about to go: they must not open a pair.
        for (int i = 0; i < _pendingContacts.Count; i++)
        {
            var e = _pendingContacts[i];
            if (!e.Begins || e.A is null || e.B is null) continue;
            bool involved = only is null ? e.A.Body == body || e.B.Body == body : e.A == only || e.B == only;
            if (involved) _pendingContacts[i] = new PendingContact(e.Key, true, null, null, Vector3.Zero);
        }
        if (_openContacts.Count == 0) return;
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Jitter.Contacts) _arbiterScratch.Add(arbiter);
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            var key = _arbiterScratch[i].Handle.Data.Key;
            if (!_openContacts.TryGetValue(key, out var open)) continue;
            if (only is not null && open.A != only && open.B != only) continue;
            _pendingContacts.Add(new PendingContact(key, false, null, null, Vector3.Zero));
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Removes whatever contacts Jitter2 still keeps for the body (their exits were queued already).</summary>
    private void DropJitterContacts(PhysicsBody body)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Jitter.Contacts) _arbiterScratch.Add(arbiter);
        for (int i = 0; i < _arbiterScratch.Count; i++) _world.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
    }

    private void SendContactEvents()
    {
        // Handlers may end contacts (deactivating objects): their exits join the list and are sent in this pass.
        for (int i = 0; i < _pendingContacts.Count; i++)
        {
            var e = _pendingContacts[i];
            if (e.Begins)
            {
                if (e.A is null || e.B is null || e.A.Body is null || e.B.Body is null) continue;
                if (!_openContacts.TryAdd(e.Key, new OpenContact(e.A, e.B))) continue;
                FindContactPoint(e.Key, e.A, e.B, out var point, out var normal);
                Deliver(true, new Collision(e.A, e.B, e.RelativeVelocity, point, normal));
                Deliver(true, new Collision(e.B, e.A, -e.RelativeVelocity, point, -normal));
            }
            else if (_openContacts.Remove(e.Key, out var open))
            {
                var point = (open.A.Transform.Position + open.B.Transform.Position) * 0.5f;
                Deliver(false, new Collision(open.A, open.B, e.RelativeVelocity, point, Vector3.Zero));
                Deliver(false, new Collision(open.B, open.A, -e.RelativeVelocity, point, Vector3.Zero));
            }
        }
        _pendingContacts.Clear();
    }

    private void FindContactPoint(ArbiterKey key, Collider a, Collider b, out Vector3 point, out Vector3 normal)
    {
        Arbiter? arbiter = null;
        if (_world.GetArbiter(key.Key1, key.Key2, out arbiter) && arbiter is not null)
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = (arbiter.Body1.Position + data.Contact0.RelativePosition1).ToNumerics();
                // Jitter2's normal points from the first body towards the second; A sits on the first body.
                var n = data.Contact0.Normal.ToNumerics();
                normal = arbiter.Body1 == a.Body!.Jitter ? -n : n;
                return;
            }
        }
        point = (a.Transform.Position + b.Transform.Position) * 0.5f;
        normal = Vector3.Zero;
    }

    /// <summary>Sends a collision callback to the receiving collider's object and, when it differs, its body's object.</summary>
    private void Deliver(bool enter, in Collision collision)
    {
        var receiver = collision.ThisCollider;
        var own = receiver.GameObject;
        DeliverTo(own, enter, collision);
        var rb = receiver.AttachedRigidbody;
        if (rb is not null && rb.GameObject != own) DeliverTo(rb.GameObject, enter, collision);
    }

    private void DeliverTo(GameObject go, bool enter, in Collision collision)
    {
        if (go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionHandler handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) handler.OnCollisionEnter(collision); else handler.OnCollisionExit(collision);
            }
            catch (Exception e)
            {
                ReportHandlerFailure(e, enter ? "OnCollisionEnter" : "OnCollisionExit", comps[i]);
            }
        }
    }
}
