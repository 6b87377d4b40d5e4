/*
 * Changes the hierarchy from inside Awake, OnEnable and OnDisable while SetActive is still walking
 * it, and checks that no component is skipped or called twice. Noted writes each hook to the
 * shared Journal and then runs an action supplied by the test, which adds or destroys something
 * mid-walk. The tests set those actions, switch an object on or off, and compare the Journal with
 * the expected order. The last test turns to routines, and how they differ between a disabled
 * component and a deactivated object.
 */
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Core;

/// <summary>Hooks that change the hierarchy while it is being switched on or off.</summary>
public class ActivationWalkTests
{
    /// <summary>
    /// Shared by all Noted components, so each test that reads it must clear it first. Entries
    /// carry the object's name only, so components on one object look alike.
    /// </summary>
    private static readonly List<string> Journal = new();

    private class Noted : Component
    {
        /// <summary>
        /// Each runs after its hook's own entry is written, so whatever it causes appears later in
        /// the Journal.
        /// </summary>
        public Action<Noted>? OnAwake, OnEnabled, OnDisabled;
        protected internal override void Awake() { Journal.Add($"{Name}.created"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() { Journal.Add($"{Name}.enabled"); OnEnabled?.Invoke(this); }
        protected internal override void OnDisable() { Journal.Add($"{Name}.disabled"); OnDisabled?.Invoke(this); }
        protected internal override void OnDestroy() => Journal.Add($"{Name}.destroyed");
    }

    private sealed class Extra : Noted { }

    /// <summary>
    /// The parent is switched off before the components are added, so they stay asleep and the
    /// caller can set their actions before the first Awake.
    /// </summary>
    private static (GameObject parent, Noted first, Noted second) InactivePair()
    {
        Journal.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var first = parent.AddComponent<Noted>();
        var second = parent.AddComponent<Noted>();
        return (parent, first, second);
    }

    [Fact]
    public void AComponentAddedByAwakeOrOnEnableDuringActivationHearsEachHookOnce()
    {
        _ = new HeadlessHost();
        var (parent, first, _) = InactivePair();
        first.OnAwake = c => c.GameObject.AddComponent<Extra>();
        // Adds an Extra only if the one from OnAwake is not there yet, so a correct walk ends with
        // a single Extra.
        first.OnEnabled = c => { if (c.GetComponent<Extra>() is null) c.GameObject.AddComponent<Extra>(); };
        parent.SetActive(true);
        // Three components give three created and three enabled entries; a hook heard twice or
        // missed would change the count.
        Assert.Equal(new[] { "p.created", "p.created", "p.enabled", "p.enabled", "p.created", "p.enabled" }, Journal);
        Assert.Single(parent.Components.OfType<Extra>());

        Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disabled", "p.disabled", "p.disabled" }, Journal);
    }

    public static TheoryData<string> Destroyers => new() { "awake", "enable", "disable" };

    [Theory]
    [MemberData(nameof(Destroyers))]
    public void AComponentThatDestroysItselfFromAHookDuringTheWalkMakesNoSiblingMissIts(string hook)
    {
        _ = new HeadlessHost();
        var (parent, _, second) = InactivePair();
        var third = parent.AddComponent<Noted>();
        Action<Noted> destroySelf = c => GameObject.DestroyImmediate(c);
        if (hook == "awake") second.OnAwake = destroySelf;
        if (hook == "enable") second.OnEnabled = destroySelf;
        parent.SetActive(true);
        if (hook == "disable")
        {
            // Set only after the activation above, so that the walk which switches things off is
            // the one disturbed.
            second.OnDisabled = destroySelf;
            Journal.Clear();
            parent.SetActive(false);
            // The second component is disabled, then destroyed inside its own hook without a
            // second disabled entry, and the third still gets its turn.
            Assert.Equal(new[] { "p.disabled", "p.disabled", "p.destroyed", "p.disabled" }, Journal);
            Assert.False(third.IsEnabledNow);
            return;
        }
        Assert.True(third.IsAwake);
        Assert.True(third.IsEnabledNow);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void ChildDestroyedByASiblingsHookLeavesTheNextChildFollowingItsParent()
    {
        _ = new HeadlessHost();
        Journal.Clear();
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.Transform).AddComponent<Noted>();
        var b = new GameObject("b", parent.Transform).AddComponent<Noted>();
        var c = new GameObject("c", parent.Transform).AddComponent<Noted>();
        // Destroying an earlier sibling moves the later ones down a place; a walk that counted on
        // by index would then step over c.
        b.OnDisabled = _ => GameObject.DestroyImmediate(a.GameObject);
        parent.SetActive(false);
        Assert.False(c.GameObject.ActiveInHierarchy);
        Assert.Contains("c.disabled", Journal);

        // Made under an inactive parent, so d has not woken yet and its created entry comes with
        // the next activation.
        var d = new GameObject("d", parent.Transform).AddComponent<Noted>();
        c.OnEnabled = _ => GameObject.DestroyImmediate(b.GameObject);
        Journal.Clear();
        parent.SetActive(true);
        Assert.True(d.GameObject.ActiveInHierarchy);
        // Here b and c woke earlier and are only enabled. Enabling c destroys b, which is disabled
        // first, and d after them still wakes.
        Assert.Equal(new[] { "b.enabled", "c.enabled", "b.disabled", "b.destroyed", "d.created", "d.enabled" }, Journal);
    }

    [Fact]
    public void DisablingAComponentKeepsItsRoutinesAndDeactivatingItsObjectEndsThemEvenWhenDisabled()
    {
        var host = new HeadlessHost();
        var go = new GameObject("host");
        var comp = go.AddComponent<Noted>();
        int ticks = 0;
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var routine = comp.StartRoutine(Count());
        comp.Enabled = false;
        host.Step(3);
        Assert.True(routine.IsRunning);
        // StartRoutine runs to the first yield at once, which is one tick, and the three steps add
        // three: 1 + 3 = 4.
        Assert.Equal(4, ticks);

        go.SetActive(false); // the component is still switched off: its routine ends all the same
        Assert.False(routine.IsRunning);
        go.SetActive(true);
        comp.Enabled = true;
        host.Step(2);
        // Activating and enabling again does not revive the ended routine, so the count stays at
        // 4.
        Assert.Equal(4, ticks);
    }
}
