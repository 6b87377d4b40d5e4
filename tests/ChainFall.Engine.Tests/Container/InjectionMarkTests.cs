/*
 * Checks which methods the container takes as injection methods, by starting a scope on a scene
 * that holds one component of a chosen type. StartWith builds the scene, adds the component and
 * only then creates the scope, so a wrongly declared method surfaces as a ContainerException from
 * that one call. The theory feeds it the faulty components with the start of the message each must
 * give. The fact feeds it two valid ones and reads their fields to see whether the container
 * called Init.
 */
using ChainFall.Engine.Container;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;

namespace ChainFall.Engine.Tests.Container;

/// <summary>Injection methods are Init and marked [Inject]; anything that looks like one but is not stops the scope's start.</summary>
public class InjectionMarkTests
{
    public sealed class FlowService { }

    public sealed class Unmarked : Component
    {
        public FlowService? Flow;
        public void Init(FlowService flow) => Flow = flow;
    }

    public sealed class Misspelled : Component
    {
        public FlowService? Flow;
        [Inject]
        public void Innit(FlowService flow) => Flow = flow;
    }

    public sealed class WrongCase : Component
    {
        public FlowService? Flow;
#pragma warning disable IDE1006 // the wrong case is what this component is here to show
        public void init(FlowService flow) => Flow = flow;
#pragma warning restore IDE1006
    }

    public sealed class MarkedWithoutParameters : Component
    {
        [Inject]
        public void Init() { }
    }

    public interface IStartable { void Init(string key); }

    /// <summary>An Init that belongs to an interface, and one left for the game to call, are not injection methods.</summary>
    public sealed class NotForTheContainer : Component, IStartable
    {
        /// <summary>
        /// Both Init overloads set this, so a null after the scope has started proves that neither
        /// was called.
        /// </summary>
        public string? Key;
        public void Init(string key) => Key = key;
        /// <summary>
        /// Without parameters it needs no mark, whereas Unmarked.Init is refused because it takes
        /// some.
        /// </summary>
        public void Init() => Key = "called by the game";
    }

    public sealed class Marked : Component
    {
        public FlowService? Flow;
        [Inject]
        private void Init(FlowService flow) => Flow = flow;
    }

    /// <summary>A scene holding one <paramref name="type"/> and the scope that starts on it, injecting it.</summary>
    private static ContainerScope StartWith(Type type, out Component component)
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("GameScene");
        // The component must be in the scene before the scope is created, since creation is when
        // the scene's components are checked and injected.
        component = new GameObject(type.Name, null, scene).AddComponent(type);
        return ContainerScope.Create(scene, new ActionInstaller(b => b.Bind<FlowService>().AsSingle()));
    }

    public static TheoryData<Type, string> Mistakes => new()
    {
        { typeof(Unmarked), "InjectionMarkTests.Unmarked.Init takes parameters but is not marked [Inject]" },
        { typeof(Misspelled), "InjectionMarkTests.Misspelled.Innit is marked [Inject], but the container injects only through non-generic methods named Init" },
        { typeof(WrongCase), "InjectionMarkTests.WrongCase.init looks like an injection method but is not spelled Init and marked [Inject]" },
        { typeof(MarkedWithoutParameters), "InjectionMarkTests.MarkedWithoutParameters.Init is marked [Inject]" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AnInjectionMethodThatIsMisnamedOrUnmarkedStopsTheScopeNamingTheClass(Type component, string message)
    {
        // Create throws before Dispose is reached; Dispose closes the scope only if a mistake goes
        // unnoticed and the assertion fails.
        var e = Assert.Throws<ContainerException>(() => StartWith(component, out _).Dispose());
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void AMarkedInitIsInjectedAndAnInterfacesInitIsLeftToItsCaller()
    {
        using (StartWith(typeof(Marked), out var marked)) Assert.NotNull(((Marked)marked).Flow);
        using (StartWith(typeof(NotForTheContainer), out var other)) Assert.Null(((NotForTheContainer)other).Key);
    }
}
