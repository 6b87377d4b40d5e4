/*
 * Checks which tweens end when an object is cleared, destroyed or named as a target. Ball builds
 * an object with a renderer and a child, and the tests start tweens on its transform, material and
 * child, step a host whose frames last a quarter of a second, and stop them in one of these ways.
 * Further frames then show that the values stay where they were. Tweens started through a renderer
 * act on that renderer's own material, not on the shared one it was given.
 */
using System.Numerics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Tweening;

/// <summary>Clearing a ball: everything that moves or fades it ends, nothing else does.</summary>
public class KillAllTests
{
    /// <summary>
    /// Two balls can be given the same material, which lets a test see whether clearing one reaches
    /// the other through it. The trail is a child object, so it is found through the hierarchy
    /// alone.
    /// </summary>
    private static (GameObject ball, MeshRenderer renderer, Probe trail) Ball(Material shared)
    {
        var ball = new GameObject("Ball");
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var trail = new GameObject("Trail", ball.Transform).AddComponent<Probe>();
        return (ball, renderer, trail);
    }

    [Fact]
    public void KillAllEndsTheTweensOfTheObjectItsTransformComponentsOwnMaterialsChildrenAndSequences()
    {
        var host = TweenFixture.QuarterSecondHost();
        var shared = new Material(Shader.Lit) { Color = new Color(1, 0, 0) };
        var (ball, renderer, trail) = Ball(shared);
        var (other, otherRenderer, _) = Ball(shared);

        bool completed = false, killed = false;
        ball.Transform.MoveTo(new Vector3(0, 0, 10), 2f);
        Probe.Fade(trail, 1f, 2f);
        // The hide sequence: a pause, then the colour fades; its target is not set, the fade's holder is.
        Tweens.Sequence(host.Runtime).AppendInterval(1f).Append(renderer.FadeTo(0f, 2f))
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        var glow = renderer.FloatTo(ShaderProperties.Glossiness, 1f, 2f);
        var otherFade = otherRenderer.FadeTo(0f, 2f);
        // Half a second in, the sequence is still in its one-second pause, so its fade has not
        // begun when the ball is cleared.
        host.Step(2);

        // The four are the move, the trail's fade, the sequence and the glow. The fade inside the
        // sequence is not counted apart, though it is what ties the sequence to this ball.
        Assert.Equal(4, Tweens.KillAll(ball));
        Assert.True(killed);
        Assert.False(completed);
        Assert.False(glow.IsActive);
        // Values are noted after the kill and compared 12 frames, or 3 seconds, later. That is
        // time enough for each of the killed tweens to have reached its end had it gone on.
        var position = ball.Transform.Position;
        float alpha = renderer.Material!.Color.A, trailValue = trail.Value;
        host.Step(12);
        Assert.Equal(position, ball.Transform.Position);
        Assert.Equal(alpha, renderer.Material.Color.A);
        Assert.Equal(trailValue, trail.Value);

        // The other ball, the shared material and what they own are left alone.
        Assert.False(otherFade.IsActive); // it completed on its own
        Assert.Equal(0f, otherRenderer.Material!.Color.A);
        // The other ball has faded to 0, yet the shared material keeps its alpha of 1.
        Assert.Equal(1f, shared.Color.A);
        Assert.NotSame(shared, renderer.Material);
    }

    [Fact]
    public void AMaterialTweenStopsWithTheObjectThatOwnsTheMaterialAndCallsNothing()
    {
        var host = TweenFixture.QuarterSecondHost();
        var (ball, renderer, _) = Ball(new Material(Shader.Lit) { Color = new Color(0.2f, 0.4f, 0.6f) });
        bool called = false;
        var fade = renderer.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        var tint = renderer.ColorTo(ShaderProperties.Emission, new Color(1, 1, 1, 1), 1f);
        host.Step(2);
        // The material is held in a local so that it can still be read after its renderer is gone.
        // Two of four frames have run, so alpha went from 1 to 0.5.
        var material = renderer.Material!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), material.Color);

        GameObject.Destroy(ball);
        // Destroy takes effect at the end of the frame, so the first of these four steps still
        // moves alpha from 0.5 to 0.25 and the others change nothing. Without the stop it would
        // reach 0 and call the completion.
        host.Step(4);
        Assert.False(fade.IsActive);
        Assert.False(tint.IsActive);
        Assert.False(called);
        Assert.Equal(0.25f, material.Color.A, 5); // the frame it was destroyed in still ran its tweens
    }

    [Fact]
    public void ASharedMaterialFadesOnItsOwnAndKeepsItsColour()
    {
        var host = TweenFixture.QuarterSecondHost();
        var shared = new Material(Shader.Sprite) { Color = new Color(0.1f, 0.2f, 0.3f) };
        // A shared material belongs to no object, so the runtime that drives the tween is passed
        // in. Alpha alone moves, and the other channels keep their values.
        shared.FadeTo(host.Runtime, 0.25f, 1f);
        host.Step(4);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), shared.Color);
        var fade = shared.FloatTo(host.Runtime, ShaderProperties.Fade, 1f, 1f);
        host.Step();
        // Kills by target and returns how many it ended: 1, because the earlier fade has already
        // completed.
        Assert.Equal(1, Tweens.Kill(host.Runtime, shared));
        Assert.False(fade.IsActive);
    }
}
