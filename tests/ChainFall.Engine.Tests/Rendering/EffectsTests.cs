/*
 * Checks the time-driven effects: particles, trails, the animator and reflection probes. Each test
 * attaches one component to a new object, advances a headless host by frames or seconds, and
 * compares counts or sampled values with what the elapsed time should give. Emission, particle
 * life and playback are checked apart, since they end at different moments.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

public class EffectsTests
{
    [Fact]
    public void ABurstAppearsOnPlayAndDiesAfterItsLifetimeWhileTheSystemStaysPlayingOnlyWhileAlive()
    {
        var host = new HeadlessHost();
        var ps = new GameObject("burst").AddComponent<ParticleSystem>();
        // Without this the system would start by itself, and the five frames below could not show
        // that nothing appears before Play.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Duration = 0.5f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        // The burst at time 0 comes out within Play itself, before any step.
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.StepSeconds(0.9f);
        // At 0.9 s the 0.5 s duration is over, so emission has ended, but the particles live for 1
        // s. They are gone at 1.1 s.
        Assert.Equal(30, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void StopEndsEmissionAndPlaybackSpeedShortensTheLifeOfWhatIsLeft()
    {
        var host = new HeadlessHost();
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.EmissionRate = 60f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        host.StepSeconds(1f); // starts on the first frame
        // 60 a second for one second gives about 60, and none has yet reached its life of 2 s.
        Assert.InRange(ps.ParticleCount, 55, 65);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        int left = ps.ParticleCount;
        host.Step();
        Assert.Equal(left, ps.ParticleCount);
        ps.SimulationSpeed = 15f;
        host.StepSeconds(0.2f); // 3 s of particle time
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ATrailKeepsPointsForItsLifetimeAndForgetsThemOnClear()
    {
        var host = new HeadlessHost();
        var go = new GameObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        // Each frame moves the ball 0.2, more than the 0.1 minimum, so every frame leaves a point.
        for (int i = 0; i < 30; i++) { go.Transform.Position = new Vector3(i * 0.2f, 0, 0); host.Step(); }
        // Points of the last half second (30 frames, one point each) plus the head.
        Assert.InRange(trail.PointCount, 29, 32);
        var newest = trail.GetPoint(trail.PointCount - 1, out _);
        Assert.Equal(go.Transform.Position, newest);
        host.StepSeconds(0.6f);
        // The ball now stands still, so the old points expire without replacement and at most the
        // head remains.
        Assert.InRange(trail.PointCount, 0, 1);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void TheAnimatorStartsAStateAtANormalisedTimeAndFollowsTriggers()
    {
        var host = new HeadlessHost();
        var anim = new GameObject("crystal").AddComponent<Animator>();
        float sampled = -1f;
        anim.AddState("CrystalShineGlow", 2f, loop: true, (_, t) => sampled = t);
        anim.AddState("Pop", 0.5f, loop: false);
        // The null source lets the trigger leave whichever state is playing, here the looping
        // glow.
        anim.AddTransition(null, "pop", "Pop");
        anim.Play("CrystalShineGlow", 0, 0.75f);
        Assert.Equal(0.75f, sampled, 4);
        host.StepSeconds(1f);
        // One second of a 2 s state adds 0.5 to 0.75, giving 1.25; the remainder drops the
        // finished loop.
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime % 1f, 2);
        Assert.Equal(0.25f, sampled, 2);
        anim.SetTrigger("pop");
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Pop"));
        // An unknown state is reported in the log and does not throw.
        anim.Play("Missing");
        Assert.Contains(host.Runtime.Log.RecentLines(), l => l.Contains("no state 'Missing'"));
    }

    [Fact]
    public void AProbeCapturesTheSkyBlendOncePerRenderProbe()
    {
        var host = new HeadlessHost();
        var sky = new Material(Shader.Sky);
        sky.SetTexture("_MainTex", Texture2D.Solid(Color.Red));
        sky.SetTexture("_SecondTex", Texture2D.Solid(Color.Blue));
        // A fade of 1 shows only the second texture, so the capture must be blue; at 0 it would be
        // red.
        sky.SetFloat("_Fade", 1f);
        RenderSettings.Of(host.Runtime).Skybox = sky;
        var probe = new GameObject("probe").AddComponent<ReflectionProbe>();
        Assert.Null(probe.CapturedColor);
        probe.RenderProbe();
        Assert.Equal(1, probe.CaptureCount);
        Assert.Equal(Color.Blue, probe.CapturedColor);
        sky.SetFloat("_Fade", 0f);
        Assert.Equal(Color.Blue, probe.CapturedColor); // kept until captured again
    }
}
