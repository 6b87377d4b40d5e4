/*
 * Exercises the ways a scope finds, creates and injects components: FromScene, FromSceneAll,
 * FromNewComponentOnNewObject, Inject and Instantiate. Most tests build a scene on a HeadlessHost,
 * fill it, and then call Scope, which installs the bindings and injects the components already
 * there. The nested components record whether FlowService had arrived when Awake or OnEnable ran,
 * which lets the tests check order as well as result. Objects needed after that point go through
 * the scope itself.
 */
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Tests.Container;

public class SceneBindingTests
{
    public sealed class FlowService { }

    /// <summary>
    /// The injection method is private and declared here, not in the sealed panels, so a panel gets
    /// its Flow only if the container also looks at the private methods of base classes.
    /// </summary>
    public abstract class Panel : Component
    {
        public FlowService? Flow { get; private set; }
        public bool EnabledWithFlow { get; private set; }
        [Inject]
        private void Init(FlowService flow) => Flow = flow;
        /// <summary>
        /// Keeps what was true at the moment of enabling; reading Flow afterwards could not tell an
        /// early injection from a late one.
        /// </summary>
        protected internal override void OnEnable() => EnabledWithFlow = Flow is not null;
    }
    public sealed class LostPanel : Panel { }
    public sealed class WonPanel : Panel { }

    public sealed class PanelsController(IReadOnlyList<Panel> panels)
    {
        public IReadOnlyList<Panel> Panels { get; } = panels;
    }

    public sealed class PrefabsHolder : Component
    {
        /// <summary>
        /// Counts calls because the holder can be reached twice, as a component of the scene and as
        /// a binding, and must still be injected once.
        /// </summary>
        public int InitCalls;
        public FlowService? Flow;
        [Inject]
        public void Init(FlowService flow) { Flow = flow; InitCalls++; }
    }

    public sealed class Integration : Component
    {
        public FlowService? Flow;
        public bool AwakeSawFlow;
        [Inject]
        private void Init(FlowService flow) => Flow = flow;
        protected internal override void Awake() => AwakeSawFlow = Flow is not null;
    }

    private static ContainerScope Scope(Scene scene, Action<Binder> install) => ContainerScope.Create(scene, new ActionInstaller(install));

    [Fact]
    public void AComponentThatStartsInactiveIsStillBoundAndInjected()
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("GameScene");
        var root = new GameObject("Holders", null, scene);
        // Switched off before the child exists, so the holder is added under an inactive parent
        // and has not woken when the scope looks for it.
        root.SetActive(false);
        var holder = new GameObject("PrefabsHolder", root.Transform).AddComponent<PrefabsHolder>();

        using var scope = Scope(scene, b =>
        {
            b.Bind<FlowService>().AsSingle();
            b.Bind<PrefabsHolder>().FromScene();
        });

        Assert.Same(holder, scope.Resolve<PrefabsHolder>());
        Assert.Equal(1, holder.InitCalls);
        Assert.Same(scope.Resolve<FlowService>(), holder.Flow);
    }

    [Fact]
    public void EveryComponentOfABaseClassIsBoundAsItselfAndInTheListOfAll()
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("UI");
        var lost = new GameObject("Lost", null, scene).AddComponent<LostPanel>();
        var won = new GameObject("Won", null, scene);
        // Must come before AddComponent: on an active object the panel would wake at once, and the
        // search would not be tried on an inactive one.
        won.SetActive(false);
        var wonPanel = won.AddComponent<WonPanel>();

        using var scope = Scope(scene, b =>
        {
            b.Bind<FlowService>().AsSingle();
            b.Bind<Panel>().FromSceneAll();
            b.Bind<PanelsController>().AsSingle();
        });

        // The list follows the order in which the objects were made, and the inactive panel is in
        // it.
        Assert.Equal(new Panel[] { lost, wonPanel }, scope.Resolve<PanelsController>().Panels);
        Assert.Same(wonPanel, scope.Resolve<WonPanel>());
        Assert.Same(lost, scope.Resolve<LostPanel>());
        Assert.NotNull(wonPanel.Flow);
    }

    [Fact]
    public void FromSceneWithoutSuchAComponentFailsNamingTypeAndScene()
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("GameScene");
        // The failure comes from creating the scope, with no Resolve needed, so a missing scene
        // component is found at start-up.
        var e = Assert.Throws<ContainerException>(() => Scope(scene, b => b.Bind<PrefabsHolder>().FromScene()));
        Assert.Contains("PrefabsHolder", e.Message);
        Assert.Contains("'GameScene'", e.Message);
    }

    [Fact]
    public void ASceneInjectionNeedingAMissingBindingNamesTheComponent()
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("GameScene");
        new GameObject("Holder", null, scene).AddComponent<PrefabsHolder>();
        // Nothing is bound, yet creation fails, because the holder already in the scene asks for a
        // FlowService.
        var e = Assert.Throws<ContainerException>(() => Scope(scene, _ => { }));
        Assert.Contains("SceneBindingTests.PrefabsHolder.Init", e.Message);
        Assert.Contains("asks for SceneBindingTests.FlowService (parameter 'flow')", e.Message);
    }

    [Fact]
    public void ANewComponentOnANewObjectIsInjectedBeforeItWakesAndLivesAsLongAsTheScope()
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("Project");
        // Held without a using, since the test disposes the scope itself and then looks at what
        // became of the object.
        var scope = Scope(scene, b =>
        {
            b.Bind<FlowService>().AsSingle();
            b.Bind<Integration>().FromNewComponentOnNewObject("IntegrationService").AsSingle();
        });
        var integration = scope.Resolve<Integration>();
        Assert.Same(integration, scope.Resolve<Integration>());
        Assert.Equal("IntegrationService", integration.GameObject.Name);
        Assert.Same(scene, integration.GameObject.Scene);
        Assert.Null(integration.Transform.Parent);
        // Awake runs once, so this holds only if Init was called before the new component woke.
        Assert.True(integration.AwakeSawFlow);
        Assert.True(integration.GameObject.ActiveInHierarchy);

        scope.Dispose();
        // No frame is stepped in between: disposing the scope destroys the object it made at once.
        Assert.True(integration.GameObject.IsDestroyed);
    }

    [Fact]
    public void ASceneBuiltUnderAWakeHoldIsInjectedBeforeItsComponentsAreEnabled()
    {
        var host = new HeadlessHost();
        ContainerScope? scope = null;
        LostPanel? panel = null;
        host.Runtime.Scenes.Register("UI", (scene, _) =>
        {
            // The hold must come before the panel is added. Without it AddComponent would wake and
            // enable the panel on the spot, with Flow still null and EnabledWithFlow false.
            SceneWake.Hold(scene);
            panel = new GameObject("Lost", null, scene).AddComponent<LostPanel>();
            Assert.False(panel.IsAwake);
            scope = Scope(scene, b => b.Bind<FlowService>().AsSingle());
            return null;
        });
        host.Runtime.Scenes.LoadAdditiveAsync("UI");
        // One step is enough for the load to finish, after which the hold is gone and the panel
        // has been enabled with its service.
        host.Step();
        using (scope)
        {
            Assert.True(panel!.IsAwake);
            Assert.True(panel.EnabledWithFlow);
            Assert.False(SceneWake.IsHeld(panel.GameObject.Scene));
        }
    }

    /// <summary>
    /// A plain class and no Component, which shows that Inject needs only a marked Init on the
    /// object it is given.
    /// </summary>
    public sealed class Tool
    {
        public FlowService? Flow;
        [Inject]
        public void Init(FlowService flow) => Flow = flow;
    }

    [Fact]
    public void InjectAndInstantiateServeObjectsMadeAfterTheScope()
    {
        var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("GameScene");
        using var scope = Scope(scene, b => b.Bind<FlowService>().AsSingle());

        var tool = new Tool();
        scope.Inject(tool);
        Assert.Same(scope.Resolve<FlowService>(), tool.Flow);

        var parent = new GameObject("Stage", null, scene);
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var template = new Template<Integration>("Service", go =>
        {
            // A local offset, so under a parent at x = 10 the instance ends at 10 + 1 = 11 in
            // world space.
            go.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            go.AddComponent<Integration>();
        });
        var made = scope.Instantiate(template, parent.Transform);
        Assert.True(made.AwakeSawFlow);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), made.Transform.Position);
    }
}
