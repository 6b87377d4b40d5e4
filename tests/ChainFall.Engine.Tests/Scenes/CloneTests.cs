/*
 * Checks GameObject.Instantiate, which copies a live object with its children and components.
 * Original builds a small tree whose Marker holds several sorts of field: plain values, references
 * inside and outside the tree, a list, a material and an event. The first test compares a copy
 * with it field by field, the second does the same for a body, a collider and a renderer, and the
 * third covers inactive and destroyed originals. Each test makes a host before its first object.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Scenes;

/// <summary>Copying an object that is already in the scene, as the Parts copy a live stand-in or probe.</summary>
public class CloneTests
{
    private sealed class Marker : Component
    {
        public int Hits = 3;
        public Color Tint = Color.Red;
        public Transform? Tip;
        public GameObject? Outside;
        public readonly List<Transform> Parts = new();
        public Material? Look;
        public event Action? Poked;
        public bool SawTipWhenAwake;
        /// <summary>
        /// Each copy must count from zero: a count carried over from an original that has already
        /// woken would spoil the check for exactly one Awake.
        /// </summary>
        [NonSerialized] public int Awakes;
        /// <summary>
        /// Records whether Tip was already set, and to another object, at the moment of waking; a
        /// copy passes only if its fields were filled before Awake ran.
        /// </summary>
        protected internal override void Awake() { Awakes++; SawTipWhenAwake = Tip is not null && Tip.GameObject != GameObject; }
        /// <summary>
        /// Outside its class an event can only be subscribed to or unsubscribed from, so the class
        /// itself must report whether it has listeners.
        /// </summary>
        public bool HasListeners => Poked is not null;
    }

    private static (GameObject root, Marker marker, GameObject tip, GameObject outside) Original()
    {
        var outside = new GameObject("Table");
        var root = new GameObject("Probe") { Tag = "ball", Layer = 5 };
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var tip = new GameObject("Tip", root.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);
        var marker = root.AddComponent<Marker>();
        marker.Hits = 7;
        marker.Tint = Color.Yellow;
        marker.Tip = tip.Transform;
        marker.Outside = outside;
        // One entry lies inside the tree and the next outside it, so a copied list must redirect
        // the first and keep the second.
        marker.Parts.Add(tip.Transform);
        marker.Parts.Add(outside.Transform);
        marker.Look = new Material(Shader.Lit);
        marker.Poked += () => { };
        return (root, marker, tip, outside);
    }

    [Fact]
    public void ACopyHasTheSameObjectsComponentsAndFieldValuesWithInnerReferencesPointingIntoTheCopy()
    {
        _ = new HeadlessHost();
        var (root, marker, tip, outside) = Original();
        var parent = new GameObject("Stage");
        var copy = GameObject.Instantiate(root, parent.Transform);

        Assert.Equal("Probe(Clone)", copy.Name);
        Assert.Equal(("ball", 5), (copy.Tag, copy.Layer));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(new[] { "Tip", "Hidden" }, Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).Name));
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);
        // The tip's local (0, 1, 0) is doubled by the copied root's scale of 2, with the new
        // parent at the origin.
        Assert.Equal(new Vector3(0, 2, 0), copy.Transform.GetChild(0).Position);

        var m = copy.GetComponent<Marker>()!;
        Assert.NotSame(marker, m);
        Assert.Equal((7, Color.Yellow), (m.Hits, m.Tint));
        Assert.Same(copy.Transform.GetChild(0), m.Tip);
        Assert.Same(outside, m.Outside);
        Assert.NotSame(marker.Parts, m.Parts);
        Assert.Equal(new[] { copy.Transform.GetChild(0), outside.Transform }, m.Parts);
        // The material stays shared between the two, whereas the list above is a new one and the
        // event's listener is not carried over.
        Assert.Same(marker.Look, m.Look);
        Assert.False(m.HasListeners);
        // It woke once, after it was complete.
        Assert.Equal(1, m.Awakes);
        Assert.True(m.SawTipWhenAwake);
        Assert.Same(tip.Transform, marker.Tip);

        // Instantiating a component copies its whole object and returns the matching component of
        // the copy.
        var typed = GameObject.Instantiate(marker, null);
        Assert.Equal("Probe(Clone)", typed.Name);
        Assert.Same(typed.GameObject.Transform.GetChild(0), typed.Tip);
    }

    [Fact]
    public void ACopiedBodyAndRendererStandOnTheirOwn()
    {
        var host = new HeadlessHost();
        var shared = new Material(Shader.Lit) { Color = Color.White };
        var root = new GameObject("Domino");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.IsKinematic = true;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.5f);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperties.Color, Color.Blue);
        renderer.SetPropertyBlock(block);
        renderer.Material!.Color = Color.Green; // the original owns a copy now

        var copy = GameObject.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Step();

        var copiedBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((3f, true), (copiedBody.Mass, copiedBody.IsKinematic));
        Assert.True(copiedBody.IsSimulated);
        Assert.NotSame(body.Body, copiedBody.Body);
        Assert.Equal(new Vector3(0.2f, 1f, 0.5f), copy.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);

        var copiedRenderer = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Blue, copiedRenderer.ResolveColor(ShaderProperties.Color, Color.Clear));
        // Clearing the copy's block must leave the original blue, so the two renderers cannot be
        // using one block between them.
        copiedRenderer.SetPropertyBlock(null);
        Assert.Equal(Color.Blue, renderer.ResolveColor(ShaderProperties.Color, Color.Clear));
        // It starts from the original's material and makes its own copy when asked for one.
        Assert.Equal(Color.Green, copiedRenderer.SharedMaterial!.Color);
        // The colours tell three materials apart: white is the shared one, green the original's
        // own, black the copy's own.
        copiedRenderer.Material!.Color = Color.Black;
        Assert.Equal(Color.Green, renderer.Material.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyAndADestroyedOneIsRefused()
    {
        _ = new HeadlessHost();
        var (root, _, _, _) = Original();
        root.SetActive(false);
        var copy = GameObject.Instantiate(root);
        Assert.False(copy.ActiveSelf);
        // An inactive copy does not wake; its Awake is put off until it is activated, and then
        // runs once.
        Assert.Equal(0, copy.GetComponent<Marker>()!.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Marker>()!.Awakes);

        // Destroyed without a step in between, so the very next Instantiate must refuse it.
        GameObject.DestroyImmediate(root);
        Assert.Contains("destroyed", Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(root)).Message);
    }
}
