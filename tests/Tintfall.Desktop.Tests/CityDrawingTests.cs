namespace Tintfall.Desktop.Tests;

/// <summary>
/// The finished city drawn the game's way (opaque copies batched, nearest first, the ground and roads last) shows
/// the picture drawing its meshes one by one in the lists' order shows, from the game's own view and from set
/// poses near and far. Faces that lie exactly in one plane may come out either way where they meet, a few pixels
/// along an edge, so a small share of pixels may differ; a lost, moved or wrongly coloured object would not fit in
/// it. Drawing it allocates nothing once warmed up.
/// </summary>
[Trait("Kind", "Window")]
public sealed class CityDrawingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_city_drawn_in_sorted_batches_is_the_city_drawn_mesh_by_mesh()
    {
        Skip.IfNot(WindowProcess.HasXvfbRun, "xvfb-run is not installed (apt-get install xvfb xauth); the window tests need a virtual display");

        var run = WindowProcess.Run([WindowProcess.TestAssembly, CityDrawCheckProgram.Command, Path.Combine(_folder, "city")], virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var views = run.Output.Split('\n').Where(l => l.StartsWith(CityDrawCheckProgram.ViewReport)).ToList();
        Assert.Equal(1 + CityDrawCheckProgram.Poses.Length, views.Count);
        const int Pixels = WindowRunner.DefaultWidth * WindowRunner.DefaultHeight;
        foreach (var line in views)
        {
            // "city view NAME: N pixels differ by more than 2 levels, by up to W; C colours"
            var words = line.Split(' ');
            int differ = int.Parse(words[3]), colours = int.Parse(words[^2]);
            Assert.True(colours > 2000, $"the city hardly shows: {line}");
            Assert.True(differ <= Pixels / 400, $"the batched city differs from the one drawn mesh by mesh: {line}");
        }
        var allocated = run.Output.Split('\n').Single(l => l.StartsWith(CityDrawCheckProgram.AllocationReport));
        Assert.Equal(CityDrawCheckProgram.AllocationReport + " 0", allocated.Trim());
    }
}
