using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Holds the camera and its object's particle system for effects that pull particles towards the view.</summary>
public sealed class ParticleForceToCamera : Component
{
    private Camera? _camera;
    private ParticleSystem? _system;

    public Camera? Camera => _camera;
    public ParticleSystem? System => _system;

    [Inject]
    public void Init(Camera camera) => _camera = camera;

    protected override void Start() => _system = GetComponent<ParticleSystem>();
}
