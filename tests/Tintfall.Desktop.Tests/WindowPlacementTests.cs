/*
 * Checks the window's saved placement in two separate stages, then the drawn icon.
 * WindowPlacementFile.Load reads the file and gives null for content it cannot use, without
 * knowing any monitors; Fits then compares a placement with the monitors connected. The file tests
 * share a temp folder that is new for each case, because xUnit builds an instance per case. The
 * icon test needs no file and samples the pixel array directly.
 */
namespace Tintfall.Desktop.Tests;

/// <summary>The window's own settings file and the icon: what is restored, what is refused, what the icon shows.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-window-tests", Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    private static readonly MonitorArea RightScreen = new(1920, 0, 2560, 1440);

    /// <summary>
    /// The two screens touch at x = 1920 and end at x = 4480. The third row runs from 1700 to 2240,
    /// so both screens together would cover its width, yet it is refused: one monitor must hold the
    /// whole window. The fourth is 1600 high against at most 1440. In the last, X + Width overflows
    /// an int and turns negative, which a plain right-edge comparison would accept.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Placements => new()
    {
        { "on the laptop", 100, 50, 540, 960, true },
        { "on the second screen", 2400, 200, 700, 1200, true },
        { "hanging off the laptop's edge", 1700, 50, 540, 960, false },
        { "taller than any screen", 100, 0, 540, 1600, false },
        { "where no screen is", -900, 0, 540, 960, false },
        { "so far right that its edge would wrap round", int.MaxValue - 100, 0, 540, 960, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_saved_window_is_restored_only_if_it_fits_wholly_on_a_connected_monitor(string what, int x, int y, int w, int h, bool fits)
    {
        var placement = new WindowPlacement { X = x, Y = y, Width = w, Height = h };
        Assert.True(fits == WindowPlacementFile.Fits(placement, [Laptop, RightScreen]), what);
        // With no monitors nothing fits, not even the rows that pass above.
        Assert.False(WindowPlacementFile.Fits(placement, []));
    }

    [Fact]
    public void The_placement_comes_back_as_saved_and_the_file_stays_out_of_the_game_saves()
    {
        Assert.Null(WindowPlacementFile.Load(_folder));
        var placement = new WindowPlacement { X = 12, Y = 34, Width = 620, Height = 900, FullScreen = true, RenderScale = 0.42f };
        Assert.True(WindowPlacementFile.Save(_folder, placement));
        Assert.Equal(placement, WindowPlacementFile.Load(_folder));
        // Read back whole: nothing in it taken for damage and set aside.
        Assert.Equal([WindowPlacementFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first two rows do not parse. The next three hold valid ints and are refused for their
    /// values: a tiny window, a huge one, a far-off position. In the last, 1e10 is beyond the range
    /// of an int.
    /// </summary>
    [Theory]
    [InlineData("{\"X\":1,\"Y\":2,\"Wid")]
    [InlineData("not json")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":20,\"Height\":30,\"FullScreen\":false}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":65535,\"Height\":960}")]
    [InlineData("{\"X\":-2147483000,\"Y\":0,\"Width\":540,\"Height\":960}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":1e10,\"Height\":960}")]
    public void A_damaged_or_useless_file_opens_the_window_as_new(string content)
    {
        File.WriteAllText(WindowPlacementFile.PathIn(_folder), content);
        File.WriteAllText(WindowPlacementFile.PathIn(_folder) + ".0123.tmp", "left by a crash");
        Assert.Null(WindowPlacementFile.Load(_folder));
        // Load also clears away temporary files left beside the placement file.
        Assert.False(File.Exists(WindowPlacementFile.PathIn(_folder) + ".0123.tmp"));
    }

    /// <summary>
    /// A bad scale does not cost the window its place: Load still returns a placement. A missing
    /// scale or one of 7 starts at 1, while 0.01 is raised to the lowest allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":540,\"Height\":960,\"RenderScale\":0.3,\"StartScale\":0.3}", 0.3f)]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":540,\"Height\":960}", 1f)]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":540,\"Height\":960,\"RenderScale\":7}", 1f)]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":540,\"Height\":960,\"RenderScale\":0.01}", RenderScaleControl.Lowest)]
    public void The_render_scale_kept_with_the_window_is_started_from(string content, float start)
    {
        File.WriteAllText(WindowPlacementFile.PathIn(_folder), content);
        Assert.Equal(start, WindowPlacementFile.Load(_folder)!.StartScale);
        Assert.Equal([WindowPlacementFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_byte_order_mark_and_another_letter_case_still_restore_the_window()
    {
        // The keys left out, FullScreen and RenderScale, must come back as the defaults of a new
        // WindowPlacement for the two to be equal.
        File.WriteAllBytes(WindowPlacementFile.PathIn(_folder), [0xEF, 0xBB, 0xBF, .. "{\"x\":12,\"Y\":34,\"width\":620,\"HEIGHT\":900}"u8]);
        Assert.Equal(new WindowPlacement { X = 12, Y = 34, Width = 620, Height = 900 }, WindowPlacementFile.Load(_folder));
    }

    [Fact]
    public void The_icon_is_a_ball_over_a_red_cube_on_a_rounded_dark_tile()
    {
        const int size = 64;
        var pixels = WindowIcon.Pixels(size);
        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            // Takes fractions of the side, with rows running from the top and four bytes a pixel.
            // At(0.1, 0.5) is column 6 of row 32, so it starts at (32 * 64 + 6) * 4 = 8216.
            int i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // This is pixel (0, 0), which the tile's rounded corner leaves fully transparent.
        Assert.Equal(0, At(0.01f, 0.01f).A);
        var backdrop = At(0.1f, 0.5f);
        Assert.True(backdrop.A == 255 && backdrop.B > backdrop.R, $"backdrop {backdrop}");
        var ball = At(0.55f, 0.3f);
        Assert.True(ball.B > 200 && ball.R < 120, $"ball {ball}");
        var cube = At(0.45f, 0.75f);
        Assert.True(cube.R > 180 && cube.G < 90 && cube.B < 110, $"cube {cube}");
    }
}
