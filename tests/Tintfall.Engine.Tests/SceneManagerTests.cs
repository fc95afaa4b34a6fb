/*
 * Checks how scenes replace one another, both at once and spread over several frames, and what
 * happens to their dependency containers. NewHost registers scene A, whose installer binds a
 * Counter, and scene B, which has no installer, above a root container holding Shared. The Counter
 * logs its start and its disposal, so the static log tells when A's container comes and goes.
 * Asynchronous loads advance only through host.Step, and the tests read the returned operation
 * between frames.
 */
namespace Tintfall.Engine.Tests;

public class SceneManagerTests
{
    private sealed class Counter : IInitializable, IDisposable
    {
        /// <summary>
        /// Static because the container creates the Counter and the tests have no instance to ask.
        /// Its content outlives a test, so tests that read it clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public void Initialize() => Log.Add("init");
        public void Dispose() => Log.Add("dispose");
    }

    private sealed class SceneInstaller : Installer
    {
        public override void InstallBindings() => Bind<Counter>();
    }

    private sealed class Shared { }

    private sealed class RootInstaller : Installer
    {
        public override void InstallBindings() => Bind<Shared>();
    }

    private static EngineHost NewHost()
    {
        var host = new EngineHost { RethrowComponentExceptions = true };
        // Only A binds something of its own; B's null installer leaves it with what it inherits
        // from the root.
        host.Scenes.Register(new SceneDefinition("A", () => new SceneInstaller(), s => s.CreateObject("a-thing")));
        host.Scenes.Register(new SceneDefinition("B", () => null, s => s.CreateObject("b-thing")));
        host.BuildRoot(new RootInstaller());
        return host;
    }

    [Fact]
    public void An_async_load_reports_progress_then_replaces_the_scene_with_a_fresh_root()
    {
        lock (Counter.Log)
        {
            Counter.Log.Clear();
            using var host = NewHost();
            host.Scenes.LoadScene("A");
            var firstRoot = host.Scenes.CurrentContainer!;
            var shared = firstRoot.Resolve<Shared>();
            // The entry is there although nothing resolved a Counter: loading the scene creates
            // and initializes it.
            Assert.Equal(new[] { "init" }, Counter.Log);

            var op = host.Scenes.LoadSceneAsync("B", frames: 4);
            var progress = new List<float>();
            while (!op.IsDone)
            {
                host.Step(1f / 60);
                progress.Add(op.Progress);
            }
            Assert.True(progress.Count >= 4);
            // Pairs each value with the next one to show that progress never moves backwards.
            Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
            Assert.Equal(1f, progress[^1]);
            Assert.Equal("B", host.Scenes.Current!.Name);
            Assert.NotNull(host.Scenes.Current.Find("b-thing"));
            Assert.Equal(new[] { "init", "dispose" }, Counter.Log);
            Assert.True(firstRoot.IsDisposed);
            // Shared is bound in the root, so the same instance outlives A's container and is
            // reachable from B's.
            Assert.Same(shared, host.Scenes.CurrentContainer!.Resolve<Shared>());

            host.Scenes.LoadScene("A");
            Assert.NotSame(firstRoot, host.Scenes.CurrentContainer);
            // Returning to A builds a new container with a new Counter, which adds a second
            // "init". B had none, so leaving it logs nothing.
            Assert.Equal(new[] { "init", "dispose", "init" }, Counter.Log);
        }
    }

    [Fact]
    public void An_overtaken_load_still_finishes()
    {
        using var host = NewHost();
        host.Scenes.LoadScene("A");
        var first = host.Scenes.LoadSceneAsync("B");
        host.Step(1f / 60);
        var second = host.Scenes.LoadSceneAsync("A");
        // The cap of ten frames turns a load that gets stuck into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 10 && !second.IsDone; i++) host.Step(1f / 60);
        Assert.True(second.IsDone);
        Assert.True(first.IsDone);
        Assert.Equal("A", host.Scenes.Current!.Name);
    }

    private sealed class Waker : Component
    {
        /// <summary>
        /// Counts calls across instances, so a test has to reset it before the load it wants to
        /// watch.
        /// </summary>
        public static int Woken;
        protected internal override void Awake() => Woken++;
    }

    [Fact]
    public void A_long_load_spreads_its_work_over_its_frames_and_shows_the_scene_on_its_last()
    {
        lock (Counter.Log)
        {
            Counter.Log.Clear();
            using var host = new EngineHost { RethrowComponentExceptions = true };
            host.Scenes.Register(new SceneDefinition("A", () => new SceneInstaller()));
            host.Scenes.Register(new SceneDefinition("B", () => null, s => s.CreateObject("b-thing").AddComponent<Waker>()));
            host.BuildRoot(new RootInstaller());
            var old = host.Scenes.LoadScene("A");
            Waker.Woken = 0;

            var op = host.Scenes.LoadSceneAsync("B", frames: 4);
            // Frame by frame: (current scene, covered, old scene's root disposed, woken, done).
            var seen = new List<(string, bool, bool, int, bool)>();
            // One frame more than the load was given, to show that the state stays put once it has
            // finished.
            for (int i = 0; i < 5; i++)
            {
                host.Step(1f / 60);
                var current = host.Scenes.Current!;
                // "dispose" in the log stands for the old root's disposal, because the Counter
                // lives in A's container.
                seen.Add((current.Name, current.IsCovered, Counter.Log.Contains("dispose"), Waker.Woken, op.IsDone));
            }
            Assert.Equal(new[]
            {
                ("A", false, false, 0, false), // the new scene's objects are built here, held back
                ("B", true, true, 0, false),   // the old scene goes, the new one comes in unseen
                ("B", true, true, 1, false),   // where it wakes
                ("B", false, true, 1, true),   // and it is shown as the load finishes
                ("B", false, true, 1, true),
            }, seen);
            Assert.True(old.IsUnloaded);
            Assert.True(host.Scenes.Current!.Find("b-thing")!.IsLive);
        }
    }

    [Fact]
    public void A_load_overtaken_after_its_scene_was_built_ahead_brings_in_only_the_newer_one()
    {
        using var host = NewHost();
        host.Scenes.LoadScene("A");
        var first = host.Scenes.LoadSceneAsync("B", frames: 3);
        host.Step(1f / 60); // B is built ahead, held back
        var second = host.Scenes.LoadSceneAsync("A", frames: 3);
        for (int i = 0; i < 10 && !second.IsDone; i++) host.Step(1f / 60);
        // The overtaken operation also reports done, so code waiting for it is released although
        // its scene was not brought in.
        Assert.True(first.IsDone);
        Assert.Equal("A", host.Scenes.Current!.Name);
        Assert.False(host.Scenes.Current.IsCovered);
        // The object built ahead for B must not turn up in the scene that won.
        Assert.Null(host.Scenes.Current.Find("b-thing"));
    }
}
