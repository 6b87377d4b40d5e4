using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Effects;
using ChainFall.Game.Services.Haptics;

namespace ChainFall.Game.Grid;

/// <summary>
/// An obstacle that blows the standing dominoes around it away when something enters it, once until the
/// next reset. Dominoes already counted as fallen are left alone.
/// </summary>
public sealed class Bomb : Obstacle
{
    public const string BombTag = "bomb";
    public const float DefaultExplosionRadius = 20f;
    public const float DefaultPower = 10f;
    private const float SparksBlastSpeed = 15f;

    private ParticlesStarter? particles;
    private float explosionRadius = DefaultExplosionRadius;
    private float power = DefaultPower;
    private MeshRenderer? _renderer;
    // What rides on the body (its cap and fuse): it goes and comes back with the body.
    private MeshRenderer[] _bodyParts = [];
    private ParticleSystem? _sparks;
    private MeshRenderer? _glow;
    private MeshRenderer? _secondGlow;
    private Transform? _explosionCenter;
    private bool isActivated;
    private readonly List<Collider> _found = new();

    public float ExplosionRadius { get => explosionRadius; set => explosionRadius = value; }
    public float Power { get => power; set => power = value; }
    public bool IsActivated => isActivated;

    /// <summary>The parts the template built.</summary>
    public void SetParts(ParticlesStarter? explosion, MeshRenderer? body, ParticleSystem? sparks, MeshRenderer? glow,
        MeshRenderer? secondGlow, Transform? explosionCenter)
    {
        particles = explosion;
        _renderer = body;
        _bodyParts = body is null ? [] : body.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r != body).ToArray();
        _sparks = sparks;
        _glow = glow;
        _secondGlow = secondGlow;
        _explosionCenter = explosionCenter;
    }

    protected override void Start() => _sparks?.Play();

    public override void Activate()
    {
        if (isActivated) return;
        particles?.Play();
        if (_sparks is not null)
        {
            _sparks.Stop();
            _sparks.PlaybackSpeed = SparksBlastSpeed;
        }
        isActivated = true;

        var centre = (_explosionCenter ?? Transform).Position;
        var physics = Runtime.GetService<PhysicsWorld>();
        if (physics is not null)
        {
            _found.Clear();
            physics.OverlapSphere(centre, explosionRadius, _found);
            for (int i = 0; i < _found.Count; i++)
            {
                var collider = _found[i];
                if (!collider.GameObject.CompareTag(GameGrid.DominoTag)) continue;
                if (collider.GameObject.GetComponent<Rigidbody>() is { } body)
                    body.AddExplosionForce(power, centre, explosionRadius, 0f, ForceMode.Force);
            }
        }
        Runtime.GetService<IHapticsPlugin>()?.ImpactHeavy();
        Audio.GameSounds.Of(Runtime)?.BombExploded();
        Hide();
    }

    /// <summary>Everything of the bomb that is drawn disappears: the body with its cap and fuse, and both glows.</summary>
    public void Hide() => SetDrawn(false);

    public override void Reset()
    {
        isActivated = false;
        SetDrawn(true);
        if (_sparks is not null)
        {
            _sparks.Play();
            _sparks.PlaybackSpeed = 1f;
        }
    }

    private void SetDrawn(bool drawn)
    {
        if (_renderer is not null) _renderer.Enabled = drawn;
        foreach (var part in _bodyParts) part.Enabled = drawn;
        if (_glow is not null) _glow.Enabled = drawn;
        if (_secondGlow is not null) _secondGlow.Enabled = drawn;
    }
}
