using BenchmarkDotNet.Attributes;

namespace Tintfall.Bench;

/// <summary>Synthesising all twelve sound effects, as the game does once at start-up.</summary>
[MemoryDiagnoser]
public class SoundBankBenchmark
{
    [Benchmark]
    public AudioConfig CreateAllClips() => SoundBank.CreateConfig();
}
