namespace Tintfall.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Answers null for every variable, as if none were set.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    private static DesktopOptions Parse(params string[] args) => Parse(NoEnvironment, args);

    /// <summary>
    /// Asserts that there are no errors before it returns the options, so a test that expects a
    /// refusal cannot use it.
    /// </summary>
    private static DesktopOptions Parse(Func<string, string?> environment, params string[] args)
    {
        var parse = DesktopCommandLine.Parse(args, environment);
        Assert.Empty(parse.Errors);
        return Assert.IsType<DesktopOptions>(parse.Options);
    }

    [Fact]
    public void Every_option_reaches_the_options_and_the_game_settings()
    {
        // Paths are given relative and expected absolute below. The frame rate of 0 is a real
        // value that must reach the settings as 0, not as "not given".
        var o = Parse("--data-dir", "saves", "--frames", "120", "--screenshot", "out/shot.png", "--autoplay", "--levels", "3",
            "--offline", "--no-analytics", "--simulate-device", "iPhoneX", "--fps", "0", "--render-scale", "0.5");

        Assert.Equal(Path.GetFullPath("saves"), o.DataDirectory);
        Assert.Equal(0.5f, o.RenderScale);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.Screenshot);
        Assert.False(o.Headless);
        var settings = o.ToAppSettings();
        Assert.Equal(o.DataDirectory, settings.DataDirectory);
        Assert.True(settings.Autoplay);
        Assert.Equal(3, settings.Levels);
        Assert.True(settings.Offline);
        Assert.True(settings.NoAnalytics);
        Assert.Equal("iPhoneX", settings.SimulateDevice);
        Assert.Equal(0, settings.TargetFrameRate);
    }

    [Fact]
    public void Nothing_given_means_a_window_that_runs_until_closed_with_the_default_data_folder()
    {
        var o = Parse();
        Assert.Equal(Path.GetFullPath(AppSettings.DefaultDataDirectory()), o.DataDirectory);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Levels);
        Assert.Null(o.RenderScale);
        // Null means no rate was asked for, which the settings keep apart from an explicit 0.
        Assert.Null(o.ToAppSettings().TargetFrameRate);
        Assert.False(o.Autoplay || o.Offline || o.NoAnalytics);
    }

    /// <summary>
    /// An empty variable counts as unset, and the flag wins when both are given. DEFAULT is a
    /// marker, because the default folder depends on the machine and attribute arguments must be
    /// constants.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DEFAULT")]
    [InlineData(null, "/srv/env-saves", "/srv/env-saves")]
    [InlineData(null, "", "DEFAULT")]
    [InlineData("/srv/flag-saves", "/srv/env-saves", "/srv/flag-saves")]
    public void The_data_folder_comes_from_the_flag_then_the_environment_then_the_default(string? flag, string? variable, string expected)
    {
        var args = flag is null ? Array.Empty<string>() : ["--data-dir", flag];
        // Only the data folder variable gets the test's value; any other name the parser asks for
        // reads as unset.
        var o = Parse(name => name == DesktopCommandLine.DataDirectoryVariable ? variable : null, args);
        Assert.Equal(expected == "DEFAULT" ? Path.GetFullPath(AppSettings.DefaultDataDirectory()) : Path.GetFullPath(expected), o.DataDirectory);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "many")]
    [InlineData("--levels", "0")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "100000")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--render-scale", "NaN")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--data-dir", " ")]
    [InlineData("--simulate-device", "")]
    [InlineData("--no-such-option")]
    [InlineData("--measure-levels", "1", "24")]
    [InlineData("--headless", "--measure-levels", "5")]
    [InlineData("--headless", "--measure-levels", "9", "3")]
    [InlineData("--headless", "--measure-levels", "0", "3")]
    [InlineData("--headless", "--measure-levels", "1", "3", "--runs", "0")]
    [InlineData("--headless", "--runs", "10")]
    [InlineData("--measure-progression", "1", "100")]
    [InlineData("--headless", "--measure-progression", "7", "2")]
    [InlineData("--headless", "--measure-progression", "1", "9", "--measure-levels", "1", "9")]
    [InlineData("--server", "ftp://scores.example")]
    [InlineData("--server", "scores.example:5080")]
    public void Bad_values_are_errors_not_options(params string[] args)
    {
        var parse = DesktopCommandLine.Parse(args, NoEnvironment);
        Assert.Null(parse.Options);
        Assert.NotEmpty(parse.Errors);
        // Help is told apart from a refusal, so a caller can tell missing options with errors from
        // a request for the help text.
        Assert.False(parse.IsHelp);
    }

    /// <summary>
    /// The expected addresses end in a slash because Uri adds the root path when it is turned into
    /// text.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://scores.example", "http://127.0.0.1:5080", "https://scores.example/")]
    public void The_score_server_comes_from_the_flag_then_the_environment_and_without_one_the_game_stays_local(string? flag, string? variable, string? expected)
    {
        var args = flag is null ? Array.Empty<string>() : ["--server", flag];
        var o = Parse(name => name == DesktopCommandLine.ServerVariable ? variable : null, args);
        // With neither flag nor variable Server stays null, which is how the settings say that the
        // game is local.
        Assert.Equal(expected, o.ToAppSettings().Server?.ToString());
    }

    [Fact]
    public void The_daily_board_is_taken_from_the_first_one_up_to_tomorrow_and_other_dates_are_refused_in_one_sentence()
    {
        var today = DailyBoard.Today();
        // Both ends of the allowed range are included: the first day and tomorrow.
        foreach (var day in new[] { DailyBoard.FirstDay, today, today.AddDays(1) })
            Assert.Equal(day, Parse("--daily", DailyBoard.Text(day)).Daily);
        // The first two dates lie one day outside each end. The last two are the limits of
        // DateOnly, where adding or subtracting a day would throw, so they must be refused without
        // such arithmetic.
        foreach (var day in new[] { DailyBoard.FirstDay.AddDays(-1), today.AddDays(2), new DateOnly(9999, 12, 31), new DateOnly(1, 1, 1) })
        {
            var parse = DesktopCommandLine.Parse(["--daily", DailyBoard.Text(day)], NoEnvironment);
            Assert.Null(parse.Options);
            var error = Assert.Single(parse.Errors);
            // The parser must give the same sentence as DailyBoard.Refusal, so its wording is kept
            // in one place.
            Assert.Equal(DailyBoard.Refusal(day, today), error);
            Assert.Contains(DailyBoard.Text(day), error);
        }
    }

    [Fact]
    public void Measuring_takes_a_range_of_levels_and_fifty_runs_unless_told()
    {
        var o = Parse("--headless", "--measure-levels", "1", "30");
        Assert.Equal((1, 30), o.MeasureLevels);
        Assert.Equal(50, o.MeasureRuns);
        // A range of one level, 4 to 4, is valid.
        Assert.Equal(8, Parse("--headless", "--measure-levels", "4", "4", "--runs", "8").MeasureRuns);
        Assert.Null(Parse("--headless").MeasureLevels);
        // Both kinds of measuring share MeasureRuns, but each fills its own range and leaves the
        // other null.
        var paced = Parse("--headless", "--measure-progression", "1", "100", "--runs", "20");
        Assert.Equal((1, 100), paced.MeasureProgression);
        Assert.Equal(20, paced.MeasureRuns);
        Assert.Null(paced.MeasureLevels);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_refused_with_the_reason()
    {
        var parse = DesktopCommandLine.Parse(["--headless", "--screenshot", "shot.png"], NoEnvironment);
        Assert.Null(parse.Options);
        // The message must name the clashing option and mention the window, so that the user
        // learns why and not just that it failed.
        Assert.Contains(parse.Errors, e => e.Contains("--headless") && e.Contains("window"));
    }

    [Fact]
    public void Help_lists_every_shown_option_on_one_line_with_its_description()
    {
        var parse = DesktopCommandLine.Parse(["--help"], NoEnvironment);
        Assert.True(parse.IsHelp);
        var output = new StringWriter();
        // Running the parse result writes the help into the StringWriter instead of the console.
        parse.Result.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        var lines = output.ToString().Split('\n');
        var shown = parse.Result.RootCommandResult.Command.Options.Where(o => !o.Hidden).ToList();
        // Also proves the list is not empty; otherwise the loop below would pass without checking
        // anything.
        Assert.Contains(shown, o => o.Name == "--version");
        // An option's line starts with its name, or has it after an alias and a comma. The name
        // alone could also match a longer option that begins the same way, so the whole
        // description must stand on that line too, which also fails if it wraps.
        foreach (var option in shown)
            Assert.Single(lines, l => (l.TrimStart().StartsWith(option.Name, StringComparison.Ordinal) || l.Contains(", " + option.Name, StringComparison.Ordinal))
                && l.Contains(option.Description!, StringComparison.Ordinal));
        Assert.DoesNotContain("--scene", output.ToString());
    }

    /// <summary>
    /// The second row adds a frame count of 0 and a headless screenshot, each an error by itself,
    /// to show that the version is answered before they count.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--version", "--frames", "0", "--headless", "--screenshot", "x.png")]
    public void The_version_wins_over_anything_else_on_the_line(params string[] args)
    {
        var parse = DesktopCommandLine.Parse(args, NoEnvironment);
        Assert.True(parse.IsVersion);
        Assert.Null(parse.Options);
        Assert.Matches(@"^Tintfall \d+\.\d+\.\d+$", DesktopCommandLine.VersionLine);
    }

    [Fact]
    public void The_program_prints_its_version_without_a_display_or_a_usable_data_folder()
    {
        // A plain file stands where the data folder should be, so creating the folder would fail;
        // a clean exit shows the program got by without it.
        var blocked = Path.Combine(Path.GetTempPath(), "tintfall-version-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "a file where the data folder would be");
        try
        {
            var run = WindowProcess.Run([WindowProcess.GameAssembly, "--version"], virtualDisplay: false, env =>
            {
                // Both the X11 and the Wayland variable go, so neither kind of display can be
                // found through them.
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
                env[DesktopCommandLine.DataDirectoryVariable] = blocked;
            });
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(DesktopCommandLine.VersionLine, run.Output.Trim());
            // Even a warning about the folder or the display would fail here.
            Assert.Equal("", run.Error);
        }
        finally { File.Delete(blocked); }
    }
}
