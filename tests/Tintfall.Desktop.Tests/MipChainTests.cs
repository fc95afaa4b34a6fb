namespace Tintfall.Desktop.Tests;

/// <summary>The mipmap levels made before the window opens: their sizes, their layout and their averages.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(128, 128, 4, 8)]
    [InlineData(2048, 1024, 2, 12)]
    [InlineData(1, 1, 4, 1)]
    [InlineData(4, 1, 1, 3)]
    public void A_chain_holds_every_level_down_to_one_pixel(int width, int height, int channels, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int expected = 0;
        for (int level = 0; level < levels; level++) expected += Math.Max(1, width >> level) * Math.Max(1, height >> level) * channels;
        Assert.Equal(expected, MipChain.Build(new byte[width * height * channels], width, height, channels).Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_one_above_and_a_one_pixel_side_averages_pairs()
    {
        // 4 x 2, one channel: level 1 is 2 x 1 (2 x 2 blocks), level 2 is 1 x 1 (a pair, the side already one tall).
        byte[] top = [0, 10, 200, 201, 1, 1, 255, 255];
        var chain = MipChain.Build(top, 4, 2, 1);
        Assert.Equal(top, chain[..8]);
        Assert.Equal((byte)3, chain[8]);    // 12 / 4 = 3
        Assert.Equal((byte)228, chain[9]);  // 911 / 4 = 227.75, rounded to 228
        Assert.Equal((byte)116, chain[10]); // (3 + 228) / 2 = 115.5, rounded to 116
        Assert.Equal(11, chain.Length);
    }

    [Fact]
    public void Channels_are_averaged_apart()
    {
        // 2 x 2 grey-and-alpha: grey and alpha each keep their own average.
        byte[] top = [100, 255, 100, 0, 100, 255, 100, 0];
        var chain = MipChain.Build(top, 2, 2, 2);
        Assert.Equal(new byte[] { 100, 128 }, chain[8..]);
    }
}
