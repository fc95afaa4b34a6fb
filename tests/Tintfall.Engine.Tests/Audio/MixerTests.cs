namespace Tintfall.Engine.Tests;

public sealed class MixerTests
{
    private const int Rate = Mixer.SampleRate;

    private static AudioClip Steady(string name, float level, int length) => new(name, Enumerable.Repeat(level, length).ToArray(), Rate);

    /// <summary>Loud for a moment, then a long quiet tail, like a hit that rings out.</summary>
    private static AudioClip Decaying(string name, int loud, int length) =>
        new(name, Enumerable.Range(0, length).Select(i => i < loud ? 0.5f : 0.002f).ToArray(), Rate);

    private static float[] Render(Mixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void Clips_sum_at_their_volumes_on_both_sides_and_end_on_their_own()
    {
        var mixer = new Mixer();
        mixer.Play(Steady("a", 0.5f, 300), 1f);
        mixer.Play(Steady("b", 0.4f, 100), 0.5f);
        mixer.Play(Steady("muted", 0.4f, 100), 0f);

        var out_ = Render(mixer, 400);

        Assert.Equal(0.7f, out_[0], 5);
        Assert.Equal(0.7f, out_[1], 5);
        Assert.Equal(0.5f, out_[2 * 150], 5);
        Assert.Equal(0f, out_[2 * 350]);
        Assert.Equal(0, mixer.Cuts);
    }

    [Theory]
    [InlineData("the same clip twice before a block", true, false, 0.4f)]
    [InlineData("the same clip in two blocks", true, true, 0.3f + 0.4f)]
    [InlineData("two clips before a block", false, false, 0.3f + 0.4f)]
    public void A_clip_asked_again_before_the_mix_starts_it_plays_once_at_the_louder_volume(string _, bool sameClip, bool blockBetween, float expected)
    {
        var mixer = new Mixer();
        var first = Steady("strike", 1f, 4000);
        var second = sameClip ? first : Steady("other", 1f, 4000);
        mixer.Play(first, 0.3f);
        if (blockBetween) Render(mixer, 441);
        mixer.Play(second, 0.4f);

        var out_ = Render(mixer, 441);

        Assert.Equal(expected, out_[2 * 100], 5);
        Assert.Equal(expected, out_[2 * 100 + 1], 5);
    }

    [Fact]
    public void With_every_voice_busy_the_quietest_gives_way_not_the_oldest_and_it_fades_out()
    {
        var mixer = new Mixer(voices: 3);
        var held = Steady("held", 0.3f, Rate);
        mixer.Play(held, 1f);
        Render(mixer, 2000);
        // Two hits after the held note; by now both ring quietly in their tails.
        mixer.Play(Decaying("hit1", 500, Rate), 1f);
        mixer.Play(Decaying("hit2", 500, Rate / 2), 1f);
        Render(mixer, 2000);

        mixer.Play(Steady("new", 0.1f, Rate), 1f);
        var out_ = Render(mixer, 2000);

        Assert.Equal(1, mixer.Cuts);
        Assert.True(mixer.LoudestCut < Mixer.AudibleLevel, $"cut a voice at {mixer.LoudestCut}");
        // The held note (the oldest) plays on with the new one and one tail.
        Assert.Equal(0.3f + 0.1f + 0.002f, out_[2 * 1000], 4);
        // The cut tail fades over a few milliseconds instead of stopping dead.
        for (int i = 1; i < 2000; i++) Assert.True(MathF.Abs(out_[2 * i] - out_[2 * i - 2]) < 0.001f);
    }

    [Fact]
    public async Task Music_fades_in_once_rendered_loops_without_a_seam_ducks_under_hits_and_fades_out()
    {
        const int length = 1000;
        // A ramp that wraps, so any skip or repeat at the loop point shows.
        var loop = new MusicLoop("ramp", () => Enumerable.Range(0, length * 2).Select(i => 0.5f * (i / 2) / length).ToArray());
        var mixer = new Mixer();
        mixer.SetMusic(loop);
        Assert.True(Render(mixer, 500).All(x => x == 0f));

        await loop.Prepare();
        int fade = (int)(Mixer.MusicFadeSeconds * Rate);
        var faded = Render(mixer, fade + 3 * length);
        Assert.True(faded[2 * (fade / 4)] < faded[2 * (fade / 4) - 2 + 2 * length]);
        // After the fade the loop repeats exactly: each frame one loop length later is the same sample.
        for (int i = fade + 10; i < fade + 2 * length; i++) Assert.Equal(faded[2 * i], faded[2 * (i + length)], 4);

        var steady = Render(mixer, length);
        // Hits in a row hold the dip down (each loop length is shorter than the hold); whole loop lengths, so
        // that the last frames compared are the same sample of the loop.
        float[] ducked = [];
        for (int hit = 0; hit < 6; hit++)
        {
            mixer.DuckMusic();
            ducked = Render(mixer, length);
        }
        Assert.True(length < Mixer.DuckHoldSeconds * Rate);
        Assert.Equal(steady[^2] * Mixer.DuckGain, ducked[^2], 3);
        var back = Render(mixer, (int)(Mixer.DuckReleaseSeconds * 6 * Rate / length) * length);
        Assert.Equal(steady[^2], back[^2], 2);

        // Switched off and straight back on, the music turns round where it is instead of starting over: once
        // back at full level it plays the very samples it would have played without the interruption.
        mixer.SetMusic(null);
        Render(mixer, fade / 4);
        mixer.SetMusic(loop);
        var resumed = Render(mixer, fade);
        var reference = new Mixer();
        reference.SetMusic(loop);
        // The first 500 frames went by before the loop was rendered.
        var straight = Render(reference, (int)mixer.Rendered - 500);
        Assert.Equal(straight[^2], resumed[^2], 3);

        mixer.SetMusic(null);
        Assert.Null(mixer.Music);
        Render(mixer, fade + 10);
        Assert.True(Render(mixer, 100).All(x => x == 0f));
    }
}
