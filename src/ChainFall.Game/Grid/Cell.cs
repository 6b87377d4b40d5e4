using System.Collections;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid;

/// <summary>
/// One domino. It keeps its spot and colours, shows them through its own property block, decides frame
/// by frame that it has been knocked over and reports that through <see cref="OnFall"/>, flashes when it
/// starts to fall while armed, counts its contacts with other dominoes, and collects crystals and sets
/// off obstacles it enters.
/// </summary>
public sealed partial class Cell : Component, IPoolable<GameGrid.SerializedCell, Transform>, ICollisionHandler, ITriggerHandler
{
    /// <summary>Rotation change, in degrees, that counts as motion.</summary>
    public const float fallTolerance = 1.0f;
    /// <summary>Position change, in world units, that counts as motion.</summary>
    public const float moveTolerance = 0.01f;
    public const float FlashTime = 0.7f;
    private const float ReportWindow = 0.6f;
    private const float FreezeTilt = 30f;

    public static readonly int Color1 = Shader.PropertyToID("_Color");
    public static readonly int Emission1 = Shader.PropertyToID("_Emission");

    private MaterialPropertyBlock? _block;
    private Vector2 coords;
    private Color color = Color.White;
    private Color emissionColor;
    private float angle;
    private bool colorAfterFall;
    private MeshRenderer? _renderer;
    private Rigidbody? _rigidbody;
    private bool _isCollidingWithOther;
    private int _collidingCount;
    private float _initialAngle;
    private float _initialYpos;
    private float _initialXpos;
    private int _fallCount;
    private float _fallStartTime;
    private bool _isPlaying;
    private IObjectPool? _pool;
    private DominoFlash? _flash;
    private MeshRenderer? _blockOf;
    private int _blockVersion;

    /// <summary>Raised in every frame the domino is seen falling; the sender is the domino.</summary>
    public event EventHandler<FallEventArgs>? OnFall;

    /// <summary>Ground position in the stage's frame: x along its x axis, y along its z axis.</summary>
    public Vector2 Coords { get => coords; set => coords = value; }
    /// <summary>The domino's own colour; setting it shows it.</summary>
    public Color Color { get => color; set => SetColor(value, false); }
    /// <summary>The flash colour; an alpha of 0 flashes yellow.</summary>
    public Color EmissionColor { get => emissionColor; set => emissionColor = value; }
    /// <summary>Degrees about the vertical axis.</summary>
    public float Angle { get => angle; set => angle = value; }
    /// <summary>Shown white until the domino has fallen.</summary>
    public bool ColorAfterFall { get => colorAfterFall; set => colorAfterFall = value; }
    public Rigidbody? Rigidbody => _rigidbody ??= GetComponent<Rigidbody>();
    public bool IsCollidingWithOther => _isCollidingWithOther;
    /// <summary>Armed by a shot: a fall also flashes the domino.</summary>
    public bool IsPlaying => _isPlaying;
    /// <summary>Frames with motion since the domino was last armed.</summary>
    public int FallCount => _fallCount;

    protected override void Awake() => _block ??= new MaterialPropertyBlock();

    protected override void Start()
    {
        var rotation = Transform.EulerAngles;
        var position = Transform.Position;
        _initialAngle = rotation.Z;
        _initialYpos = position.Y;
        _initialXpos = position.X;
        _fallStartTime = Now;
        _renderer = FirstRendererBelowRoot() ?? _renderer;
        _rigidbody = GetComponent<Rigidbody>();
        _fallCount = 0;
        SetColor(color, false);
    }

    /// <summary>Stores the colour and shows it (white instead while it waits to fall, unless forced).</summary>
    public void SetColor(Color color, bool forceUpdate)
    {
        this.color = color;
        Show(Color1, colorAfterFall && !forceUpdate ? Color.White : color);
    }

    /// <summary>Shows an emission without storing it.</summary>
    public void SetEmission(Color emission) => Show(Emission1, emission);

    public void UpdateColor() => SetColor(color, false);

    private void Show(int property, Color value)
    {
        var block = ReadBlock();
        if (block is null) return;
        block.SetColor(property, value);
        WriteBlock(block);
    }

    /// <summary>Shows a colour and an emission in one pass through the renderer's block, as a flash does every frame.</summary>
    private void Show(Color value, Color emission)
    {
        var block = ReadBlock();
        if (block is null) return;
        block.SetColor(Color1, value);
        block.SetColor(Emission1, emission);
        WriteBlock(block);
    }

    // The block holds the renderer's overrides as this domino last wrote them; it is read again only when the
    // renderer changed since (another writer, or another renderer), so a flash copies the overrides once a frame.
    private MaterialPropertyBlock? ReadBlock()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer is null) return null;
        var block = _block ??= new MaterialPropertyBlock();
        if (!ReferenceEquals(_blockOf, _renderer) || _renderer.OverrideVersion != _blockVersion) _renderer.GetPropertyBlock(block);
        return block;
    }

    private void WriteBlock(MaterialPropertyBlock block)
    {
        _renderer!.SetPropertyBlock(block);
        _blockOf = _renderer;
        _blockVersion = _renderer.OverrideVersion;
    }

    /// <summary>Back on its spot, standing, kinematic and disarmed. The reference pose is kept on purpose.</summary>
    public void Reset(float yOffset)
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        StopAllRoutines();
        _flash?.Abandon();
        GameObject.Tag = GameGrid.DominoTag;
        Transform.LocalPosition = new Vector3(coords.X, yOffset, coords.Y);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
        _fallCount = 0;
        _fallStartTime = 0f;
        _isPlaying = false;
        if (_rigidbody is not null) _rigidbody.Mass = GameGrid.StandardMass;
        SetColor(color, false);
        SetEmission(Color.Black);
    }

    /// <summary>Arms the domino for a shot.</summary>
    public void StartPlaying()
    {
        _isPlaying = true;
        _fallCount = 0;
    }

    protected override void Update()
    {
        var rotation = Transform.Rotation;
        float tilt = MathUtil.ToEulerZ(rotation);
        var position = Transform.Position;
        bool moved = MathF.Abs(tilt - _initialAngle) > fallTolerance
            || MathF.Abs(position.Y - _initialYpos) > moveTolerance
            || MathF.Abs(position.X - _initialXpos) > moveTolerance;
        if (!moved)
        {
            // Until the pose changes, every check would find the same: a standing or sleeping domino rests.
            RestUntilMoved();
            return;
        }

        _fallCount++;
        if (_fallCount < 2) return;
        if (_fallCount == 2)
        {
            if (_isPlaying) RunRoutine(FlashDomino(FlashTime));
            _fallStartTime = Now;
        }
        _initialAngle = tilt;
        _initialYpos = position.Y;
        _initialXpos = position.X;

        if (Now - _fallStartTime < ReportWindow)
        {
            OnFall?.Invoke(this, FallEventArgs.Empty);
        }
        else if (MathF.Abs(MathUtil.ToEulerX(rotation)) > FreezeTilt)
        {
            // Late motion while tipped far over: freeze where it lies so it stops stirring the stage, and sleep, so
            // that a stage of frozen dominoes costs the physics nothing.
            if (_rigidbody is not null)
            {
                _rigidbody.IsKinematic = true;
                _rigidbody.Sleep();
            }
            OnFall?.Invoke(this, FallEventArgs.Empty);
        }
    }

    /// <summary>
    /// The fall flash: from the flash colour back to the own colour, the emission fading to black. The domino keeps
    /// one flash and hands it out again once it has ended, so a falling chain allocates nothing for its flashes.
    /// </summary>
    public IEnumerator FlashDomino(float time)
    {
        if (_flash is null || _flash.IsRunning) _flash = new DominoFlash(this);
        return _flash.Begin(time);
    }

    /// <summary>Sets off the obstacle on <paramref name="go"/>, if it carries one.</summary>
    public void ActivateObstacle(GameObject go) => go.GetComponent<Obstacle>()?.Activate();

    private MeshRenderer? FirstRendererBelowRoot()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<MeshRenderer>();
            if (found is not null) return found;
        }
        return null;
    }

    private float Now => Time.TimeSinceSceneLoad;
}
