/*
 * Answers ray casts, sphere casts and sphere or box overlaps against the colliders of the world. A
 * public query checks its arguments, lets waiting shapes enter Jitter2's tree, and records its
 * layer mask and trigger setting in fields that Accepts reads. It then searches the tree for solid
 * shapes and, when triggers count, tests the trigger list by hand, because those shapes are not in
 * the tree. Casts keep the nearest hit of both searches; overlaps gather candidates by bounding
 * box in _candidates, which the trigger search after a step also uses, and test each exactly.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Held in fields so that a cast passes an existing delegate and does not create one per call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    // What the running query accepts; queries run on the main thread one at a time.
    private int _queryMask;
    /// <summary>
    /// Copied from QueriesHitTriggers when a query starts, so the filter and the trigger loops of
    /// one query work from the same answer.
    /// </summary>
    private bool _queryTriggers;

    /// <summary>
    /// Holds only a reference to the list, so even a copy of this struct adds to the same
    /// candidates.
    /// </summary>
    private struct CandidateSink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    // Queries see solid colliders and, when QueriesHitTriggers is on, trigger volumes; not the colliders of
    // bodies that detect no collisions.

    /// <summary>
    /// The first collider on <paramref name="layerMask"/> met by the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> within <paramref name="maxDistance"/>. Colliders the ray starts inside are not met.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask)
    {
        hit = default;
        if (!PrepareCast(origin, ref direction, maxDistance, layerMask, "raycast")) return false;
        // The search gets a finite limit. It also seeds bestLambda, which is how maxDistance
        // reaches the trigger loop: that loop takes only hits below it.
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        Collider? best = null;
        JVector bestNormal = default;
        float bestLambda = max;
        if (_world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _rayPre, null, out var proxy, out var normal, out float lambda))
        {
            // The cast relies on the filter: a proxy without an owning collider must be refused
            // before it can become the hit.
            best = ((IColliderShape)proxy!).Owner;
            bestNormal = normal;
            bestLambda = lambda;
        }
        // Runs second so that a trigger replaces the solid hit only when strictly nearer: with a
        // solid at 5, a trigger at 3 wins and one at 5 does not.
        if (_queryTriggers) RayCastTriggers(origin.ToJ(), direction.ToJ(), ref best, ref bestNormal, ref bestLambda);
        if (best is null) return false;
        // PrepareCast made the direction one unit long, so lambda is the distance in world units
        // as well as the factor along the ray.
        hit = new RaycastHit(best, origin + direction * bestLambda, bestNormal.ToNumerics(), bestLambda);
        return true;
    }

    // Trigger volumes sit beside the solver's tree; the few there are are tested one by one.
    private void RayCastTriggers(JVector origin, JVector direction, ref Collider? best, ref JVector bestNormal, ref float bestLambda)
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            if (!Accepts(c)) continue;
            var q = c.Body!.Jitter.Orientation;
            // The ray is brought into the body's own space by undoing its position, then its
            // rotation. For an unturned body at (10, 0, 0), a ray from the world's origin starts
            // at (-10, 0, 0). Neither step changes lengths, so lambda can be compared with world
            // distances directly.
            var local = JVector.ConjugatedTransform(origin - c.Body.Jitter.Position, q);
            var localDirection = JVector.ConjugatedTransform(direction, q);
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                if (!c.Shapes[s].LocalRayCast(local, localDirection, out var n, out float lambda) || lambda >= bestLambda) continue;
                best = c;
                bestLambda = lambda;
                // The normal was found in the body's space and has to be turned back; the ray's
                // lambda needs no such step.
                bestNormal = JVector.Transform(n, q);
            }
        }
    }

    /// <summary>
    /// Finds the nearest trigger the moving sphere meets, lowering bestLambda as it goes. The best
    /// values must already hold the solid hit, or the distance limit when there is none.
    /// </summary>
    private void SweepTriggers(float radius, JVector origin, JVector direction, ref Collider? best, ref JVector bestPoint, ref JVector bestNormal, ref float bestLambda)
    {
        var sphere = SupportPrimitives.CreateSphere(radius);
        var still = JVector.Zero;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            if (!Accepts(c)) continue;
            var q = c.Body!.Jitter.Orientation;
            var p = c.Body.Jitter.Position;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                // The trigger is given no motion, so lambda measures the sphere's travel alone. No
                // distance limit is passed here; the comparison with bestLambda applies it.
                if (!NarrowPhase.Sweep(sphere, shape, identity, q, origin, p, direction, still, out _, out var pointB, out var n, out float lambda)) continue;
                // The lower bound matches SweepPostFilter, so triggers overlapped at the start are
                // left out just as solid colliders are.
                if (lambda <= 1e-5f || lambda >= bestLambda) continue;
                best = c;
                bestLambda = lambda;
                bestPoint = pointB;
                bestNormal = n;
            }
        }
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider on <paramref name="layerMask"/> it touches within <paramref name="maxDistance"/>.
    /// Colliders the sphere already overlaps where it starts are not met.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "sphere cast radius must be positive and finite");
        if (!PrepareCast(origin, ref direction, maxDistance, layerMask, "sphere cast")) return false;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var position = origin.ToJ();
        var dir = direction.ToJ();
        Collider? best = null;
        JVector bestPoint = default, bestNormal = default;
        float bestLambda = max;
        if (_world.DynamicTree.SweepCastSphere(radius, position, dir, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
        {
            best = ((IColliderShape)proxy!).Owner;
            bestPoint = pointB;
            bestNormal = normal;
            bestLambda = lambda;
        }
        if (_queryTriggers) SweepTriggers(radius, position, dir, ref best, ref bestPoint, ref bestNormal, ref bestLambda);
        if (best is null) return false;
        // The sweep's normal points from the sphere into what it met; a hit reports the surface's own.
        hit = new RaycastHit(best, bestPoint.ToNumerics(), -bestNormal.ToNumerics(), bestLambda);
        return true;
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that overlaps the sphere (touching it is enough; its centre
    /// need not be inside). <paramref name="results"/> is cleared and filled; returns how many were found.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!JitterMath.IsFinite(center)) throw new ArgumentException($"overlap sphere centre must be finite, got {center}", nameof(center));
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "overlap sphere radius must be finite and not negative");
        // A radius of 0 is allowed and asks what lies at a point; the exact test still gets a
        // sphere with some size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        return Overlap(ref sphere, JQuaternion.Identity, center.ToJ(), box, results, layerMask);
    }

    /// <summary>Every collider on <paramref name="layerMask"/> overlapping a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Layers.AllMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!JitterMath.IsFinite(center)) throw new ArgumentException($"overlap box centre must be finite, got {center}", nameof(center));
        if (!JitterMath.IsFinite(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f)
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "overlap box half extents must be finite and not negative");
        // The squared length exposes NaN and infinite components in one test. Its lower limit of
        // 1e-12 refuses quaternions shorter than 1e-6, which have no dependable direction to
        // normalize.
        if (!float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"overlap box rotation must be a finite, non-zero rotation, got {rotation}", nameof(rotation));
        rotation = Quaternion.Normalize(rotation);
        var half = Vector3.Max(halfExtents, new Vector3(1e-6f));
        var support = SupportPrimitives.CreateBox(half.ToJ());
        // The tree is searched with an axis-aligned box, so it must enclose the turned one: half
        // extents (2, 1, 1) turned 90 degrees about Y reach 1 along X and 2 along Z. Rotation
        // comes first in the product, since System.Numerics applies the left matrix first.
        var bounds = Bounds.FromCenterExtents(Vector3.Zero, half).Transformed(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        return Overlap(ref support, rotation.ToJ(), center.ToJ(), box, results, layerMask);
    }

    /// <summary>
    /// Shared end of both overlap queries. Callers validate first, so a refused argument leaves the
    /// results list as it was. The box only narrows the candidates; the support shape, with its
    /// orientation and position, decides.
    /// </summary>
    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, List<Collider> results, int layerMask)
        where T : struct, ISupportMappable
    {
        results.Clear();
        EnterWaitingShapes();
        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        QueryBox(box);
        // Must follow QueryBox, which empties the candidate list before filling it. Starting at 0
        // takes in the whole trigger list.
        if (_queryTriggers) AddLooseCandidates(_triggers, box, 0);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned) continue;
            var c = owned.Owner;
            if (!Accepts(c) || c.Body is null) continue;
            // A collider with several shapes can be a candidate several times but is reported
            // once. The list is searched only for such colliders, sparing the others a scan that
            // grows with the results.
            if (c.Shapes.Count > 1 && results.Contains(c)) continue;
            var bodyOrientation = c.Body.Jitter.Orientation;
            var bodyPosition = c.Body.Jitter.Position;
            if (NarrowPhase.Overlap(support, shape, orientation, bodyOrientation, position, bodyPosition))
                results.Add(c);
        }
        _candidates.Clear();
        return results.Count;
    }

    private void QueryBox(JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>
    /// Common start of both casts: throws on unusable arguments and returns false when nothing can
    /// be met, that is for a direction of almost no length or a distance of 0. On true, the
    /// direction is normalized in the caller's variable and the query fields are set.
    /// </summary>
    private bool PrepareCast(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, string what)
    {
        if (!JitterMath.IsFinite(origin)) throw new ArgumentException($"{what} origin must be finite, got {origin}", nameof(origin));
        if (!JitterMath.IsFinite(direction)) throw new ArgumentException($"{what} direction must be finite, got {direction}", nameof(direction));
        // NaN needs its own test because comparing it with 0 is false. Positive infinity passes
        // and means no limit.
        if (float.IsNaN(maxDistance) || maxDistance < 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, $"{what} distance must not be negative");
        float length = direction.Length();
        if (length < 1e-12f || maxDistance == 0f) return false;
        direction /= length;
        // Colliders made since the last step are still outside the tree; without this the cast
        // would miss them.
        EnterWaitingShapes();
        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        return true;
    }

    private bool Accepts(Collider c) =>
        Layers.InMask(c.GameObject.Layer, _queryMask) && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// Refusing proxies that have no owner is what lets a cast turn its result into a collider
    /// without checking.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape owned && Accepts(owned.Owner);

    // A sweep that starts inside a collider reports it at distance 0; such colliders are not in the way.
    private static bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 1e-5f;

}
