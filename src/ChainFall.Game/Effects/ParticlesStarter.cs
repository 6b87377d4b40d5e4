/*
 * Holds an array of particle systems, empty until SetParticles replaces it, and plays them in one
 * loop, so Play before that does nothing.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Effects;

/// <summary>Starts a set of particle effects together, in array order.</summary>
public sealed class ParticlesStarter : Component
{
    private ParticleSystem[] _particles = Array.Empty<ParticleSystem>();

    public IReadOnlyList<ParticleSystem> Particles => _particles;

    public void SetParticles(params ParticleSystem[] particles) => _particles = particles;

    public void Play()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].Play();
    }
}
