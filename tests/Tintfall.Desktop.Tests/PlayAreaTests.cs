/*
 * Checks how PlayArea.Fit places the area in whole pixels and how ToGame maps window points, which
 * count y downwards, into it.
 */
namespace Tintfall.Desktop.Tests;

/// <summary>Where the portrait play area sits in windows of every shape.</summary>
public class PlayAreaTests
{
    /// <summary>
    /// For 1200 x 700 the height limits: 700 * 9 / 16 = 393.75, rounded to 394, leaving (1200 -
    /// 394) / 2 = 403 on the left. For 400 x 1010 the bands are 149.5 each, and the top one is cut
    /// to 149.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(360, 640, 0, 0, 360, 640)]
    [InlineData(960, 960, 210, 0, 540, 960)]   // square: bands left and right
    [InlineData(1200, 700, 403, 0, 394, 700)]  // landscape
    [InlineData(400, 1010, 0, 149, 400, 711)]  // taller than the phone: bands above and below
    [InlineData(443, 960, 0, 86, 443, 788)]
    public void The_area_is_the_largest_centred_nine_by_sixteen_rectangle(int w, int h, int x, int y, int width, int height)
    {
        var area = PlayArea.Fit(w, h);

        Assert.Equal(new PlayArea(x, y, width, height), area);
        Assert.InRange(area.Width / (float)area.Height, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
    }

    [Fact]
    public void A_window_point_becomes_a_point_of_the_area_from_its_bottom_left_with_y_up()
    {
        var area = PlayArea.Fit(1200, 700);

        Assert.Equal(new System.Numerics.Vector2(0, 700), area.ToGame(new System.Numerics.Vector2(403, 0)));
        Assert.Equal(new System.Numerics.Vector2(197, 350), area.ToGame(new System.Numerics.Vector2(600, 350)));
        // Points in the bands are not clamped: left of the area x turns negative.
        Assert.Equal(new System.Numerics.Vector2(-403, 0), area.ToGame(new System.Numerics.Vector2(0, 700)));
    }
}
