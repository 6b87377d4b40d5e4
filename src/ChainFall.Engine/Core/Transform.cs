using System.Numerics;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Core;

/// <summary>
/// Placement of a scene object: a local pose relative to its parent and ordered children.
/// World values are derived lazily and cached until the pose of this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private List<IMoveListener>? _wakeOnMove;
    // The listener placing this transform right now, on its own behalf: it is not told of its own move.
    private IMoveListener? _placer;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The scene object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>Raised after the parent changed; used by systems that keep per-object caches.</summary>
    internal event Action<Transform>? ParentChanged;

    /// <summary>
    /// Counts every change of this transform's world pose (its own or an ancestor's). Systems that mirror
    /// the pose elsewhere compare it with the count they saw last.
    /// </summary>
    public int PoseVersion { get; private set; }

    /// <summary>Set whenever the world pose changes; whoever reads it clears it.</summary>
    public bool HasChanged { get; set; }

    public Transform? Parent => _parent;
    public Transform Root => _parent is null ? this : _parent.Root;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { Guard(value, nameof(LocalPosition)); _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { Guard(value, nameof(LocalRotation)); _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { Guard(value, nameof(LocalScale)); _localScale = value; MarkDirty(); }
    }

    /// <summary>Euler angles of the local rotation in degrees, each in 0 up to 360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            Guard(value, nameof(Position));
            LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            Guard(value, nameof(Rotation));
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Euler angles of the world rotation in degrees, each in 0 up to 360.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return _lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The object's forward axis (−z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Guard(position, nameof(Position));
        Guard(rotation, nameof(Rotation));
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        Guard(localPosition, nameof(LocalPosition));
        Guard(localRotation, nameof(LocalRotation));
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    /// <summary>
    /// <see cref="SetPositionAndRotation"/> on behalf of <paramref name="placer"/> (or, <paramref name="local"/>,
    /// <see cref="SetLocalPositionAndRotation"/>): every other listener hears of the move, the placer keeps listening
    /// for the next one instead. The physics writes a moving body's pose back so, without hearing its own write as a
    /// move to send back.
    /// </summary>
    internal void PlaceFor(IMoveListener placer, Vector3 position, Quaternion rotation, bool local)
    {
        _placer = placer;
        try
        {
            if (local) SetLocalPositionAndRotation(position, rotation);
            else SetPositionAndRotation(position, rotation);
        }
        finally { _placer = null; }
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up) => Rotation = MathUtil.LookRotation(target - Position, up);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only; scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A local vector in world space, scale included.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Makes <paramref name="parent"/> this transform's parent, keeping the world pose by default.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
            else _localScale = scale;
        }
        MarkDirty();
        GameObject.OnParentChanged(oldParent);
        ParentChanged?.Invoke(this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _worldDirty = true;
        PoseVersion++;
        HasChanged = true;
        if (_wakeOnMove is { Count: > 0 }) WakeResting();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Tells <paramref name="listener"/> once, at this transform's next pose change, that it moved.</summary>
    internal void WakeOnMove(IMoveListener listener)
    {
        _wakeOnMove ??= new List<IMoveListener>(2);
        // By reference: the list holds one or two listeners, and a comparer would call Equals on each.
        for (int i = 0; i < _wakeOnMove.Count; i++)
            if (ReferenceEquals(_wakeOnMove[i], listener)) return;
        _wakeOnMove.Add(listener);
    }

    private void WakeResting()
    {
        var listeners = _wakeOnMove!;
        // A moving body's own write, with nobody else listening: the common case while a chain falls.
        if (listeners.Count == 1 && ReferenceEquals(listeners[0], _placer)) return;
        bool placerListens = false;
        for (int i = 0; i < listeners.Count; i++)
        {
            if (ReferenceEquals(listeners[i], _placer)) placerListens = true;
            else listeners[i].TransformMoved();
        }
        listeners.Clear();
        if (placerListens) listeners.Add(_placer!);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Compose(_localScale, _localRotation, _localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>
    /// Scale × rotation × translation. Unscaled (every domino), that is the rotation's matrix with the position for its
    /// last row, to the bit: the terms the two products would add are exact multiples of 0 and 1.
    /// </summary>
    internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        if (scale != Vector3.One)
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = position;
        return m;
    }

    private void Guard(Vector3 v, string what)
    {
        if (!MathUtil.IsFinite(v)) throw new ArgumentException($"{what} of '{Name}' must be finite, got {v}");
    }

    private void Guard(Quaternion q, string what)
    {
        if (!MathUtil.IsFinite(q) || q.LengthSquared() < 1e-12f)
            throw new ArgumentException($"{what} of '{Name}' must be a finite, non-zero rotation, got {q}");
    }

    public override string ToString() => $"Transform({Name})";
}
