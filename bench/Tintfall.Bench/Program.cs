using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "mix-report")
{
    Tintfall.Bench.MixReport.Run(args.Length > 1 && args[1] != "-" ? args[1] : null,
        args.Length > 2 ? ulong.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return 0;
}
// fragment-cost needs a window: run it under xvfb-run with the driver to be measured.
if (args.Length > 0 && args[0] == "fragment-cost") return Tintfall.Bench.FragmentCost.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Tintfall.Bench.EngineFrameBenchmark).Assembly).Run(args);
return 0;
