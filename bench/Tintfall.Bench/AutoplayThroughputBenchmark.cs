using BenchmarkDotNet.Attributes;

namespace Tintfall.Bench;

/// <summary>
/// How fast the demo player gets through levels without a window: one operation plays until one more level is
/// completed (failed attempts included), starting from the shipped level 1 and going on into the generated
/// levels past the last shipped one. Levels per second is one over the mean.
/// </summary>
[MemoryDiagnoser]
public class AutoplayThroughputBenchmark
{
    private BenchGame _game = null!;
    private AutoplaySession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(autoplay: true);
        _game.App.Start();
        _session = _game.App.Root.Resolve<AutoplaySession>();
    }

    [Benchmark]
    public long OneLevel()
    {
        var target = _session.Completed + 1;
        var frames = _session.Frames;
        while (_session.Completed < target)
        {
            _game.Step();
            if (_session.IsStuck) throw new InvalidOperationException("The demo player is stuck: " + _session.SummaryLine());
        }
        return _session.Frames - frames;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
