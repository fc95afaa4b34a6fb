using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "mix-report")
{
    Tintfall.Bench.MixReport.Run(args.Length > 1 && args[1] != "-" ? args[1] : null,
        args.Length > 2 ? ulong.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return 0;
}
// fragment-cost needs a window: run it under xvfb-run with the driver to be measured.
if (args.Length > 0 && args[0] == "fragment-cost") return Tintfall.Bench.FragmentCost.Run(args);
if (args.Length > 0 && args[0] == "fixed-cost") return Tintfall.Bench.FixedCost.Run(args);
if (args.Length > 1 && args[0] == "long-replay")
{
    // The longest replay a file may hold: every frame idle, so it never ends before its frames run out.
    var replay = new Tintfall.Replay { GameVersion = "1", Level = 1, Template = "Level 1", ScreenWidth = 540, ScreenHeight = 960 };
    var idle = new Tintfall.Engine.InputFrame();
    for (int i = 0; i < Tintfall.ReplayCodec.MaxFrames; i++) replay.Frames.Add(new Tintfall.ReplayFrame(1f / 60f, idle));
    replay.Outcome = new Tintfall.ReplayOutcome(true, 1, 0, replay.Frames.Count);
    var bytes = Tintfall.ReplayCodec.Write(replay);
    File.WriteAllBytes(args[1], bytes);
    Console.WriteLine($"{args[1]}: {bytes.Length} bytes, {replay.Frames.Count} frames");
    return 0;
}
if (args.Length > 0 && args[0] == "file-fuzz")
{
    Tintfall.Bench.FileFuzz.Run(args[1..]);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Tintfall.Bench.EngineFrameBenchmark).Assembly).Run(args);
return 0;
