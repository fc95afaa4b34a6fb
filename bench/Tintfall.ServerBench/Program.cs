using Tintfall.ServerBench;

// Figures for the score server, printed as plain lines:
//   verify [THREADS...]         replays verified a second, on one thread and on several
//   load sqlite|postgres [N]    a loopback load on a board of N entries (default 1,000,000); postgres reads TINTFALL_TEST_PG
//   frames [ROUNDS]             the frame's time with and without a server to upload to
switch (args.FirstOrDefault())
{
    case "verify":
        VerifyBench.Run(args.Skip(1).Select(int.Parse).ToArray());
        break;
    case "load":
        await LoadBench.Run(args.ElementAtOrDefault(1) ?? "sqlite", args.Length > 2 ? int.Parse(args[2]) : 1_000_000);
        break;
    case "frames":
        await FrameBench.Run(args.Length > 1 ? int.Parse(args[1]) : 6);
        break;
    default:
        Console.Error.WriteLine("usage: verify [THREADS...] | load sqlite|postgres [ENTRIES] | frames [ROUNDS]");
        return 2;
}
return 0;
