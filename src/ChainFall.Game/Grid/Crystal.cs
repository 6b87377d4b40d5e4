using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Container;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Services;

namespace ChainFall.Game.Grid;

/// <summary>
/// A crystal on a table, collected once per attempt when the ball or a domino enters it. It bursts,
/// counts with the crystal service and shrinks away; a reset brings it back.
/// </summary>
public sealed partial class Crystal : Component, IPoolable<Vector3, Color, Transform>
{
    public const string CrystalTag = "crystal";
    public const string ShineState = "CrystalShineGlow";
    public const float CollectTime = 0.8f;

    private ParticleSystem? _system;
    private MeshRenderer? _renderer;
    private MeshRenderer? _shadow;
    private MeshRenderer? _light;
    private Vector3 _initialPos;
    private Vector3 _initialScale = Vector3.One;
    private Color _color;
    private bool _isCollected;
    private CrystalService? _crystalService;
    private Action? _onCollected;
    private IObjectPool? _pool;

    /// <summary>The colour from the stage file; carried and written back, not drawn.</summary>
    public Color Color => _color;
    public bool IsCollected => _isCollected;

    /// <summary>The parts the template built: the collect burst, the body, the shadow and the glow.</summary>
    public void SetParts(ParticleSystem? burst, MeshRenderer? body, MeshRenderer? shadow, MeshRenderer? glow)
    {
        _system = burst;
        _renderer = body;
        _shadow = shadow;
        _light = glow;
    }

    /// <summary>Makes a crystal at a position with a colour under a stage root; backed by the crystal pool.</summary>
    public sealed class Factory : Factory<Vector3, Color, Transform, Crystal> { }

    /// <summary>True while the crystal is out of a pool.</summary>
    public bool IsPooled => _pool is not null;

    /// <summary>Injected by the container.</summary>
    [Inject]
    public void Init(CrystalService crystalService) => _crystalService = crystalService;

    /// <summary>Places a crystal made straight from its template (authoring, or a stage without a pool).</summary>
    public void Construct(Vector3 position, Color color, Transform root, CrystalService? crystalService)
    {
        Place(position, color, root);
        _crystalService = crystalService;
    }

    private void Place(Vector3 position, Color color, Transform root)
    {
        Transform.SetParent(root, true);
        Transform.Position = position;
        _color = color;
        _initialPos = Transform.Position;
        _initialScale = Transform.LocalScale;
    }

    protected override void Start()
    {
        // Start each crystal's shine at its own moment so a table does not shine in step.
        var animators = GetComponentsInChildren<Animator>(includeInactive: true);
        for (int i = 0; i < animators.Count; i++) animators[i].Play(ShineState, 0, Random.Shared.NextSingle());
    }

    /// <summary>Collects the crystal once; later touches find it collected and do nothing.</summary>
    public void Collect()
    {
        if (_isCollected) return;
        _system?.Play();
        _isCollected = true;
        _crystalService?.CollectCrystal();
        _onCollected ??= Vanish;
        Transform.ScaleTo(Vector3.Zero, CollectTime).SetEase(Ease.OutBounce).OnComplete(_onCollected);
    }

    private void Vanish()
    {
        if (_renderer is not null) _renderer.Enabled = false;
        if (_shadow is not null) _shadow.Enabled = false;
        _system?.Stop();
        _light?.GameObject.SetActive(false);
    }

    /// <summary>Collectable and visible again; a running shrink jumps to its end first.</summary>
    public void Reset()
    {
        _system?.Stop();
        Transform.KillTweens(complete: true);
        if (_renderer is not null) _renderer.Enabled = true;
        if (_shadow is not null) _shadow.Enabled = true;
        Transform.LocalScale = _initialScale;
        _isCollected = false;
        _light?.GameObject.SetActive(true);
    }

    public void OnSpawned(Vector3 position, Color color, Transform root, IObjectPool pool)
    {
        Place(position, color, root);
        _pool = pool;
        Reset();
    }

    public void OnDespawned()
    {
        _pool = null;
        Reset();
    }

    /// <summary>Hands the crystal back to its pool; one made straight from its template is destroyed instead.</summary>
    public void Dispose()
    {
        if (_pool is not null) _pool.Despawn(this);
        else GameObject.Destroy(GameObject);
    }
}
