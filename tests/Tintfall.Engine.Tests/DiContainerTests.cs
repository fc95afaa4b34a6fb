/*
 * Builds a root container from an app installer and scene containers as its children, then checks
 * how services are shared, found, injected, initialized and disposed. A lookup starts in the scene
 * container and falls through to the root, not the other way. The journal is bound in the root, so
 * services created in a scene container write to the same list the test holds. The order of lines
 * in that list proves the order of the calls.
 */
namespace Tintfall.Engine.Tests;

public class DiContainerTests
{
    public interface IFirst : IInitializable, IDisposable { }
    public interface ISecond { }

    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    private sealed class Both(Journal journal) : IFirst, ISecond
    {
        public void Initialize() => journal.Lines.Add("Both.Initialize");
        public void Dispose() => journal.Lines.Add("Both.Dispose");
    }

    /// <summary>
    /// Needs ISecond, which only Both provides here, so comparing Second with the resolved Both
    /// shows that constructor injection uses the shared instance.
    /// </summary>
    private sealed class Later(Journal journal, ISecond second) : IInitializable
    {
        public ISecond Second { get; } = second;
        public void Initialize() => journal.Lines.Add("Later.Initialize");
    }

    private sealed class AppService { }

    private sealed class AppInstaller(Journal journal) : Installer
    {
        public override void InstallBindings()
        {
            BindInstance(journal);
            Bind<AppService>();
        }
    }

    private sealed class SceneRoot : Installer
    {
        public override void InstallBindings()
        {
            Bind<Both>();
            Bind<Later>();
        }
    }

    /// <summary>
    /// Takes one field from the scene container and the other from its parent, so a single instance
    /// covers both lookups.
    /// </summary>
    private sealed class Consumer : Component
    {
        [Inject] public ISecond? Second;
        [Inject] public AppService? App;
    }

    [Fact]
    public void One_object_answers_every_contract_and_initializes_in_binding_order()
    {
        var journal = new Journal();
        using var host = new EngineHost();
        host.BuildRoot(new AppInstaller(journal));
        var scene = new Scene(host, "test");
        var root = host.RootContainer!.CreateChild(new SceneRoot(), scene);

        root.InitializeAll();

        // Both is bound once by its class; the two interfaces and the class itself must all lead
        // to that one object.
        Assert.Same(root.Resolve<IFirst>(), root.Resolve<ISecond>());
        Assert.Same(root.Resolve<Both>(), root.Resolve<Later>().Second);
        Assert.Equal(new[] { "Both.Initialize", "Later.Initialize" }, journal.Lines);

        var instance = root.Instantiate(new Template("consumer", o => o.AddComponent<Consumer>()));
        var consumer = instance.GetComponent<Consumer>()!;
        Assert.Same(root.Resolve<ISecond>(), consumer.Second);
        Assert.Same(host.RootContainer.Resolve<AppService>(), consumer.App); // falls through to the parent

        root.Dispose();
        // Later is not disposable, so the line from Both has to be the last one in the journal.
        Assert.Equal("Both.Dispose", journal.Lines[^1]);
    }

    [Fact]
    public void Sibling_scene_roots_do_not_share_services_and_the_parent_never_sees_them()
    {
        using var host = new EngineHost();
        host.BuildRoot(new AppInstaller(new Journal()));
        var a = host.RootContainer!.CreateChild(new SceneRoot(), new Scene(host, "a"));
        var b = host.RootContainer.CreateChild(new SceneRoot(), new Scene(host, "b"));

        Assert.NotSame(a.Resolve<ISecond>(), b.Resolve<ISecond>());
        // AppService is bound in the common parent, so the siblings get the same one, while each
        // SceneRoot binding yields its own Both.
        Assert.Same(a.Resolve<AppService>(), b.Resolve<AppService>());
        Assert.False(host.RootContainer.TryResolve(typeof(ISecond), out _));
    }

    private sealed class Faulty : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("boom");
    }

    private sealed class FaultyFirst : Installer
    {
        public override void InstallBindings()
        {
            // Bound ahead of Both so that, with disposal in binding order, the exception comes
            // before Both has had its turn.
            Bind<Faulty>();
            Bind<Both>();
        }
    }

    [Fact]
    public void A_service_that_fails_to_dispose_does_not_stop_the_others()
    {
        var journal = new Journal();
        var logs = new CapturingLoggerFactory();
        using var host = new EngineHost(new Platform { LoggerFactory = logs });
        host.BuildRoot(new AppInstaller(journal));
        var root = host.RootContainer!.CreateChild(new FaultyFirst(), new Scene(host, "s"));
        // Resolving both services makes sure there is an instance of each to dispose.
        root.Resolve<Faulty>();
        root.Resolve<Both>();

        root.Dispose();

        Assert.Contains("Both.Dispose", journal.Lines);
        Assert.Contains(logs.Messages, m => m.Contains("Faulty.Dispose failed"));
    }

    private sealed class Optional(Journal journal, AppService? app = null) : IDisposable
    {
        public AppService? App { get; } = app;
        public void Dispose() => journal.Lines.Add("Optional.Dispose");
    }

    private sealed class OptionalFirst : Installer
    {
        public override void InstallBindings()
        {
            Bind<Optional>();
            Bind<Both>();
        }
    }

    /// <summary>
    /// Binds the journal that Optional and Both require but no AppService, so the optional
    /// parameter has nothing to receive and keeps its null default.
    /// </summary>
    private sealed class Bare : Installer
    {
        public override void InstallBindings() => BindInstance(new Journal());
    }

    [Fact]
    public void An_optional_constructor_parameter_gets_its_service_when_bound_and_services_are_disposed_in_binding_order()
    {
        var journal = new Journal();
        using var host = new EngineHost();
        host.BuildRoot(new AppInstaller(journal));
        var root = host.RootContainer!.CreateChild(new OptionalFirst(), new Scene(host, "s"));
        // Both is resolved before Optional, the reverse of the binding order, so the expected
        // disposal order below can't come from the order of creation.
        root.Resolve<IFirst>();
        Assert.Same(host.RootContainer.Resolve<AppService>(), root.Resolve<Optional>().App);

        root.Dispose();
        Assert.Equal(["Optional.Dispose", "Both.Dispose"], journal.Lines);

        using var bare = new EngineHost();
        bare.BuildRoot(new Bare());
        var alone = bare.RootContainer!.CreateChild(new OptionalFirst(), new Scene(bare, "s"));
        Assert.Null(alone.Resolve<Optional>().App);
    }
}
