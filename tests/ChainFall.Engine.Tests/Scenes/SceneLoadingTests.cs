/*
 * Checks scene loading by name: a builder iterator is registered, LoadAdditiveAsync runs it over
 * the host's frames, and the returned operation reports progress, completion and the scene. The
 * tests also cover searching a scene for components and the refusal of unknown names.
 */
using System.Collections;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void AdditiveLoadsBuildOverFramesAndReportProgress()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Game", (scene, op) => Build(scene, op));
        static IEnumerator Build(Scene scene, SceneLoadOperation op)
        {
            new GameObject("first").AddComponent<Marker>();
            op.Progress = 0.5f;
            yield return null;
            new GameObject("second").AddComponent<Marker>();
        }
        var op = host.Runtime.Scenes.LoadAdditiveAsync("Game");
        Assert.False(op.IsDone);
        host.Step();
        Assert.False(op.IsDone);
        Assert.Equal(0.5f, op.Progress);
        host.Step();
        Assert.True(op.IsDone);
        // The builder last set 0.5, so progress is raised to 1 by the loading itself when the
        // builder ends.
        Assert.Equal(1f, op.Progress);
        Assert.True(op.Scene.IsLoaded);
        Assert.Equal(2, op.Scene.FindObjectsOfType<Marker>().Count);
        // Objects the builder makes without naming a scene go into the scene being loaded, not the
        // active one.
        Assert.Empty(host.ActiveScene.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void InactiveObjectsAreFoundOnlyWhenAsked()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a"); a.AddComponent<Marker>();
        var b = new GameObject("b"); b.AddComponent<Marker>(); b.SetActive(false);
        Assert.Single(host.ActiveScene.FindObjectsOfType<Marker>());
        Assert.Equal(2, host.ActiveScene.FindObjectsOfType<Marker>(includeInactive: true).Count);
    }

    [Fact]
    public void UnknownScenesAreRefusedByName()
    {
        var host = new HeadlessHost();
        // The exception comes from the call itself, before there is any operation to wait on.
        var e = Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadAdditiveAsync("Nope"));
        Assert.Contains("Nope", e.Message);
    }
}
