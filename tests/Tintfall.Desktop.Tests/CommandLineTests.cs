namespace Tintfall.Desktop.Tests;

public class CommandLineTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    private static DesktopOptions Parse(params string[] args) => Parse(NoEnvironment, args);

    private static DesktopOptions Parse(Func<string, string?> environment, params string[] args)
    {
        var parse = DesktopCommandLine.Parse(args, environment);
        Assert.Empty(parse.Errors);
        return Assert.IsType<DesktopOptions>(parse.Options);
    }

    [Fact]
    public void Every_option_reaches_the_options_and_the_game_settings()
    {
        var o = Parse("--data-dir", "saves", "--frames", "120", "--screenshot", "out/shot.png", "--autoplay", "--levels", "3",
            "--offline", "--no-analytics", "--simulate-device", "iPhoneX", "--fps", "0");

        Assert.Equal(Path.GetFullPath("saves"), o.DataDirectory);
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
        Assert.Null(o.ToAppSettings().TargetFrameRate);
        Assert.False(o.Autoplay || o.Offline || o.NoAnalytics);
    }

    [Theory]
    [InlineData(null, null, "DEFAULT")]
    [InlineData(null, "/srv/env-saves", "/srv/env-saves")]
    [InlineData(null, "", "DEFAULT")]
    [InlineData("/srv/flag-saves", "/srv/env-saves", "/srv/flag-saves")]
    public void The_data_folder_comes_from_the_flag_then_the_environment_then_the_default(string? flag, string? variable, string expected)
    {
        var args = flag is null ? Array.Empty<string>() : ["--data-dir", flag];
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
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--data-dir", " ")]
    [InlineData("--simulate-device", "")]
    [InlineData("--no-such-option")]
    public void Bad_values_are_errors_not_options(params string[] args)
    {
        var parse = DesktopCommandLine.Parse(args, NoEnvironment);
        Assert.Null(parse.Options);
        Assert.NotEmpty(parse.Errors);
        Assert.False(parse.IsHelp);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_refused_with_the_reason()
    {
        var parse = DesktopCommandLine.Parse(["--headless", "--screenshot", "shot.png"], NoEnvironment);
        Assert.Null(parse.Options);
        Assert.Contains(parse.Errors, e => e.Contains("--headless") && e.Contains("window"));
    }

    [Fact]
    public void Help_is_recognised_and_lists_the_options()
    {
        var parse = DesktopCommandLine.Parse(["--help"], NoEnvironment);
        Assert.True(parse.IsHelp);
        var output = new StringWriter();
        parse.Result.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--autoplay", "--levels", "--offline", "--no-analytics", "--simulate-device", "--fps" })
            Assert.Contains(option, output.ToString());
    }
}
