using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Tintfall.Bench.EngineFrameBenchmark).Assembly).Run(args);
