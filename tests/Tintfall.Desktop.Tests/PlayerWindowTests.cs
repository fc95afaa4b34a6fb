namespace Tintfall.Desktop.Tests;

/// <summary>Runs one of this assembly's window programs on a virtual display, in a folder of its own.</summary>
public abstract class PlayerWindowTest : IDisposable
{
    protected const string NeedsXvfb = "xvfb-run is not installed (apt-get install xvfb xauth); the window tests need a virtual display";
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    protected PlayerWindowTest() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    protected static List<string[]> Lines(WindowProcess.Result run) =>
        run.Output.Split('\n', StringSplitOptions.TrimEntries).Select(l => l.Split(' ')).ToList();
}

/// <summary>A new player's first screens in a real window, reached by real keys alone.</summary>
[Trait("Kind", "Window")]
public sealed class KeysWindowTests : PlayerWindowTest
{
    [SkippableFact]
    public void Keys_alone_take_a_new_player_through_every_screen_and_back()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);
        Skip.IfNot(WindowProcess.HasXdotool, "xdotool is not installed (apt-get install xdotool); this test presses real keys with it");

        var run = WindowProcess.Run([WindowProcess.TestAssembly, KeysCheckProgram.Command, _folder], virtualDisplay: true);

        var done = Lines(run).Where(p => p is [KeysCheckProgram.StepReport, _, "ok"]).Select(p => p[1]).ToList();
        Assert.True(run.ExitCode == 0 && done.SequenceEqual(KeysCheckProgram.Steps),
            $"exit {run.ExitCode}; steps done: {string.Join(", ", done)}\n{run.Output}\n{run.Error}");
        Assert.Contains(KeysCheckProgram.DoneReport, run.Output);
    }
}

/// <summary>Every card in a real window at three shapes, with no text running into anything.</summary>
[Trait("Kind", "Window")]
public sealed class CardLayoutWindowTests : PlayerWindowTest
{
    [SkippableFact]
    public void No_text_of_any_card_runs_into_another_element_in_a_tall_a_small_or_a_wide_window()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, NeedsXvfb);

        var run = WindowProcess.Run([WindowProcess.TestAssembly, CardsCheckProgram.Command, _folder], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var lines = Lines(run);
        var overlaps = run.Output.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith(CardsCheckProgram.OverlapReport + " ")).ToList();
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
        // Every card was shown and read at every size, with its texts.
        foreach (var (w, h) in CardsCheckProgram.Sizes)
            foreach (var card in CardsCheckProgram.Cards)
                Assert.Contains(lines, p => p is [CardsCheckProgram.CheckedReport, _, _, _] && p[1] == $"{w}x{h}" && p[2] == card && int.Parse(p[3]) > 0);
        // What the interface leaves out as covered by a card (the dimming under it, the screen behind it, its shadow)
        // is indeed out of sight: the frame is the one drawn with everything, within the smoothing of an edge.
        foreach (var (w, h) in CardsCheckProgram.Sizes)
            foreach (var card in CardsCheckProgram.Cards)
            {
                var shown = PngPicture.Load(Path.Combine(_folder, $"{w}x{h}-{card}.png"));
                var whole = PngPicture.Load(Path.Combine(_folder, $"{w}x{h}-{card}-{CardsCheckProgram.WholeSuffix}.png"));
                int worst = 0;
                for (int y = 0; y < shown.Height; y++)
                    for (int x = 0; x < shown.Width; x++)
                    {
                        var (a, b) = (shown[x, y], whole[x, y]);
                        worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                    }
                Assert.True(worst <= 2, $"{card} at {w}x{h}: leaving out what the card covers changed a pixel by {worst} levels");
            }
    }
}
