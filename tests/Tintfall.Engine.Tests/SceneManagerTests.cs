namespace Tintfall.Engine.Tests;

public class SceneManagerTests
{
    private sealed class Counter : IInitializable, IDisposable
    {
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
            Assert.Equal(new[] { "init" }, Counter.Log);

            var op = host.Scenes.LoadSceneAsync("B", frames: 4);
            var progress = new List<float>();
            while (!op.IsDone)
            {
                host.Step(1f / 60);
                progress.Add(op.Progress);
            }
            Assert.True(progress.Count >= 4);
            Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
            Assert.Equal(1f, progress[^1]);
            Assert.Equal("B", host.Scenes.Current!.Name);
            Assert.NotNull(host.Scenes.Current.Find("b-thing"));
            Assert.Equal(new[] { "init", "dispose" }, Counter.Log);
            Assert.True(firstRoot.IsDisposed);
            Assert.Same(shared, host.Scenes.CurrentContainer!.Resolve<Shared>());

            host.Scenes.LoadScene("A");
            Assert.NotSame(firstRoot, host.Scenes.CurrentContainer);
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
        for (int i = 0; i < 10 && !second.IsDone; i++) host.Step(1f / 60);
        Assert.True(second.IsDone);
        Assert.True(first.IsDone);
        Assert.Equal("A", host.Scenes.Current!.Name);
    }
}
