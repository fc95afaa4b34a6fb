using BenchmarkDotNet.Attributes;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>One frame of the engine loop over a thousand objects that each do a little work every frame.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private EngineHost _host = null!;

    private sealed class Spinner : Component, IUpdatable
    {
        public float Angle;
        public void Update() => Angle += 90f * Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var scene = _host.PersistentScene;
        for (int i = 0; i < 1000; i++) scene.CreateObject("spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < 10; i++) _host.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
