using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "mix-report")
{
    Tintfall.Bench.MixReport.Run(args.Length > 1 && args[1] != "-" ? args[1] : null,
        args.Length > 2 ? ulong.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return;
}
if (args.Length > 0 && args[0] == "file-fuzz")
{
    Tintfall.Bench.FileFuzz.Run(args[1..]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Tintfall.Bench.EngineFrameBenchmark).Assembly).Run(args);
