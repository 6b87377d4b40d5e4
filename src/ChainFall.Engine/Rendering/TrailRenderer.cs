using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: every frame the object's position is added (once it moved
/// <see cref="MinVertexDistance"/>), and points older than <see cref="Lifetime"/> seconds fade away. Width
/// and colour blend from the start values at the object to the end values at the oldest point; the
/// material's "_Color" multiplies them (fade the whole trail through it).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[64];
    private float[] _times = new float[64];
    private int _first, _count;

    public TrailRenderer() => CastShadows = false;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Whether new points are added; existing ones still age away when off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points alive now, newest last.</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/> (0 is the oldest) and the game time it was added at.</summary>
    public Vector3 GetPoint(int index, out float addedAt)
    {
        int i = (_first + index) % _points.Length;
        addedAt = _times[i];
        return _points[i];
    }

    /// <summary>Forgets every point (a teleported object leaves no streak).</summary>
    public void Clear() { _first = 0; _count = 0; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = Runtime.Time.Time;
        while (_count > 0 && now - _times[_first] > Lifetime) { _first = (_first + 1) % _points.Length; _count--; }
        if (!Emitting) return;
        var pos = Transform.Position;
        float min2 = MinVertexDistance * MinVertexDistance;
        if (_count == 1 && Vector3.DistanceSquared(_points[_first], pos) < min2) return;
        if (_count >= 2)
        {
            int last = (_first + _count - 1) % _points.Length;
            int before = (_first + _count - 2) % _points.Length;
            // Until the object has moved far enough for a new point, the head point follows it.
            if (Vector3.DistanceSquared(_points[before], pos) < min2) { _points[last] = pos; _times[last] = now; return; }
        }
        Push(pos, now);
    }

    private void Push(Vector3 pos, float now)
    {
        if (_count == _points.Length) Grow();
        int i = (_first + _count) % _points.Length;
        _points[i] = pos;
        _times[i] = now;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_points.Length * 2];
        for (int k = 0; k < _count; k++)
        {
            int i = (_first + k) % _points.Length;
            points[k] = _points[i];
            times[k] = _times[i];
        }
        _points = points; _times = times; _first = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            for (int k = 0; k < _count; k++) b.Encapsulate(_points[(_first + k) % _points.Length]);
            return b;
        }
    }
}
