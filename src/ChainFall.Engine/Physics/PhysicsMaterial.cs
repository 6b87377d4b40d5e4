namespace ChainFall.Engine.Physics;

/// <summary>
/// Surface of a collider: a name (the game recognises some surfaces by it), friction and bounciness.
/// Two touching surfaces use the mean of their values, read when their contact begins.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The surface every collider has until given another: friction 0.6, no bounce.</summary>
    public static PhysicsMaterial Default { get; } = new("Default", 0.6f, 0f);

    private float _friction;
    private float _bounciness;

    public PhysicsMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coefficient of friction, 0 (ice) and up.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(Friction), value, $"friction of physics material '{Name}' must be finite and not negative");
            _friction = value;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f) throw new ArgumentOutOfRangeException(nameof(Bounciness), value, $"bounciness of physics material '{Name}' must be within 0..1");
            _bounciness = value;
        }
    }

    public override string ToString() => $"PhysicsMaterial({Name}, friction {Friction}, bounciness {Bounciness})";
}
