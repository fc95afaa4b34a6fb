/*
 * Checks small components that need little more than a scene, mostly by building one object in a
 * LayoutFixture, stepping frames and reading back what the component changed. The components work
 * on game time, so the tests choose frame counts and frame lengths that land on a known side of
 * each interval. The F3 readout is the exception: it belongs to the running game and is tested
 * through GameHarness.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>The small components screens attach for looks and odd jobs: scale by shape, material loops, outline, fps, links.</summary>
public sealed class DecorationTests
{
    /// <summary>
    /// The order matters, because the first match wins. The shape is height divided by width: 1000
    /// by 2500 gives 2.5, which lies in both "tall" and "overlap" and takes "tall". 1080 by 1920
    /// gives about 1.78 and takes "classic" in the same way, while 1920 by 1080 gives about 0.56
    /// and matches nothing.
    /// </summary>
    private static readonly ScaleAdjuster.Setting[] Settings =
    [
        new() { Label = "tall", AspectRatioMin = 2f, AspectRatioMax = 3f, Scale = new Vector3(0.8f, 0.8f, 1) },
        new() { Label = "classic", AspectRatioMin = 1.5f, AspectRatioMax = 2f, Scale = new Vector3(1.2f, 1.2f, 1) },
        new() { Label = "overlap", AspectRatioMin = 1.5f, AspectRatioMax = 3f, Scale = new Vector3(5, 5, 5) },
    ];

    [Theory]
    [InlineData(1000, 2500, 0.8f, 0.8f, 1f)]
    [InlineData(1080, 1920, 1.2f, 1.2f, 1f)]
    [InlineData(1000, 2000, 5f, 5f, 5f)]   // exactly 2: on a bound of the first two, so only the wider third holds it
    [InlineData(1000, 1500, 1f, 1f, 1f)]   // exactly 1.5: on every lower bound, nothing matches and the scale stays
    [InlineData(1920, 1080, 1f, 1f, 1f)]
    public void The_scale_comes_from_the_first_setting_whose_open_range_holds_the_screen_shape(int width, int height, float x, float y, float z)
    {
        using var ui = new LayoutFixture();
        // The screen is set before the object is built, so the adjuster meets this shape from its
        // first frame.
        ui.Platform.Screen = new FixedScreen(width, height);
        var obj = ui.Build("Scaled", o => o.AddComponent(new ScaleAdjuster { _settings = Settings }));
        ui.Step();

        Assert.Equal(new Vector3(x, y, z), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_looping_float_with_a_rest_reaches_its_end_holds_it_for_the_rest_then_travels_back()
    {
        using var ui = new LayoutFixture();
        Image image = null!;
        ui.Build("Shiny", o =>
        {
            o.AddComponent<RectTransform>();
            image = o.AddComponent<Image>();
            // The name is given untidily on purpose of the case: the value is read back as
            // "_ShineLocation", so the spaces are trimmed and the underscore is added.
            o.AddComponent(new ShaderFloatLoop { _propertyName = "  ShineLocation ", _min = 0, _max = 10, _loop = true, _duration = 2, _interval = 1 });
        });
        // The fallback is NaN, which fails every range and equality check below, so a property
        // that was never set cannot pass.
        float Value() => image.Material!.GetFloat("_ShineLocation", float.NaN);

        // The steps add up to about 0.02, 2.07, 2.92, 3.22 and 5.22 s. The float climbs until 2,
        // rests at 10 until 3, travels back until 5 and then rests at 0, so each reading falls
        // inside one phase.
        ui.Step();
        Assert.InRange(Value(), 0f, 1f);
        ui.StepSeconds(2.05f);
        Assert.Equal(10f, Value(), 3);
        ui.StepSeconds(0.85f);
        Assert.Equal(10f, Value(), 3);
        ui.StepSeconds(0.3f);
        Assert.InRange(Value(), 0.01f, 9.9f);
        ui.StepSeconds(2f);
        Assert.Equal(0f, Value(), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_rest_the_float_stops_at_its_end_or_bounces_back_and_forth(bool loop)
    {
        using var ui = new LayoutFixture();
        Image image = null!;
        ui.Build("Shiny", o =>
        {
            o.AddComponent<RectTransform>();
            image = o.AddComponent<Image>();
            o.AddComponent(new ShaderFloatLoop { _propertyName = "Glow", _min = 0, _max = 10, _loop = loop, _duration = 1 });
        });
        // Lowest and highest value seen in each second of play.
        var seconds = new List<(float Low, float High)>();
        for (int second = 0; second < 3; second++)
        {
            float low = float.MaxValue, high = float.MinValue;
            // Sixty frames of 1/60 s last as long as one leg, since _duration is 1. A looping
            // float therefore crosses nearly its whole range in each second.
            for (int f = 0; f < 60; f++)
            {
                ui.Step();
                var v = image.Material!.GetFloat("_Glow");
                low = MathF.Min(low, v);
                high = MathF.Max(high, v);
            }
            seconds.Add((low, high));
        }

        Assert.True(seconds[0].Low < 1f && seconds[0].High > 9.5f);
        if (loop)
        {
            Assert.True(seconds[1].Low < 0.5f && seconds[1].High > 9.5f, $"second leg {seconds[1]}");
            Assert.True(seconds[2].Low < 0.5f && seconds[2].High > 9.5f, $"third leg {seconds[2]}");
        }
        else
        {
            // The third second is checked and not the second, because the last step of the climb
            // may fall just after the first second.
            Assert.Equal((10f, 10f), seconds[2]);
        }
    }

    [Fact]
    public void The_inner_outline_gets_bright_random_colours_once_or_every_interval()
    {
        using var ui = new LayoutFixture();
        Image once = null!, repeating = null!;
        ui.Build("Once", o => { once = o.AddComponent<Image>(); o.AddComponent(new InnerOutlineRandomColor()); });
        ui.Build("Repeat", o => { repeating = o.AddComponent<Image>(); o.AddComponent(new InnerOutlineRandomColor { _repeat = true, _interval = 0.5f }); });
        ui.Step();
        var first = once.Material!.GetColor(InnerOutlineRandomColor.PropertyName, Color.Black);
        var seen = new HashSet<Color>();
        for (int i = 0; i < 10; i++)
        {
            seen.Add(repeating.Material!.GetColor(InnerOutlineRandomColor.PropertyName, Color.Black));
            ui.StepSeconds(0.5f);
        }

        Assert.Equal(first, once.Material!.GetColor(InnerOutlineRandomColor.PropertyName, Color.Black));
        // Samples are taken exactly one interval apart, so rounding may let one of them come
        // before its change. One repeated colour in ten is allowed for that.
        Assert.True(seen.Count >= 9, $"only {seen.Count} colours in ten intervals");
        for (int i = 0; i < 2000; i++)
        {
            var c = InnerOutlineRandomColor.RandomColor();
            Assert.InRange(c.R, 0.3f, 1f);
            Assert.InRange(c.G, 0.3f, 1f);
            Assert.InRange(c.B, 0.3f, 1f);
            Assert.Equal(1f, c.A);
        }
    }

    [Fact]
    public void The_frame_rate_shows_at_most_twice_a_second_of_game_time_rounded_and_waits_while_paused()
    {
        using var ui = new LayoutFixture();
        Label label = null!;
        ui.Build("Fps", o => { label = o.AddComponent<Label>(); o.AddComponent<FPSTextDisplay>(); });
        ui.Step();
        // Every frame a different length, so every update of the label shows as a change of its text.
        var changedAt = new List<double>();
        for (int i = 0; i < 150; i++)
        {
            var before = label.Text;
            // The frame rates run from 45 to 74 and repeat. The 150 frames last about 2.6 s, which
            // leaves room for about five updates half a second apart.
            ui.Step(1, 1f / (45 + i % 30));
            if (label.Text != before) changedAt.Add(ui.Host.Time.TimeSinceStart);
        }
        Assert.InRange(changedAt.Count, 3, 6);
        // The small tolerance covers rounding in the summed frame times.
        for (int i = 1; i < changedAt.Count; i++) Assert.True(changedAt[i] - changedAt[i - 1] >= 0.5 - 1e-4);

        // 31 frames of 1/60 s are about 0.52 s, just over the half second between updates, so the
        // label has changed at least once. The 32 frames of 0.016 s below make 0.512 s for the
        // same reason.
        ui.Step(31);
        Assert.Equal("60", label.Text);
        // A 0.016 s frame is 62.4999… frames a second: the nearest whole number, not the next one up.
        ui.Step(32, 0.016f);
        Assert.Equal("62", label.Text);

        ui.Host.Time.TimeScale = 0;
        // These frames would be 4 s of play, enough for several updates, but at a time scale of 0
        // no game time passes and the text must stay.
        ui.Step(120, 1f / 30f);
        Assert.Equal("62", label.Text);
        ui.Host.Time.TimeScale = 1;
        ui.Step(16, 1f / 30f);
        Assert.Equal("30", label.Text);
    }

    [Fact]
    public void The_readout_stays_hidden_until_F3_and_goes_again_on_the_next_F3()
    {
        using var game = new GameHarness();
        var counter = Assert.Single(game.Host.PersistentScene.FindComponents<FpsCounter>());
        game.Step();
        Assert.False(counter.IsShown);

        game.Key(Key.F3);
        game.StepSeconds(0.6f);
        Assert.True(counter.IsShown);
        Assert.Equal("60", counter._label.Text);
        game.Key(Key.F3);
        Assert.False(counter.IsShown);
    }

    [Fact]
    public void A_link_button_opens_its_address_when_clicked()
    {
        using var ui = new LayoutFixture();
        var opener = new NoUrlOpener();
        ui.Platform.Urls = opener;
        Button button = null!;
        ui.Build("Link", o => { button = o.AddComponent<Button>(); o.AddComponent(new OpenUrl { _url = "https://example.com/help" }); });
        ui.Step();

        // The click event is fired directly, so the button needs no size, place or pointer input
        // here.
        button.OnClick.Fire();

        Assert.Equal(["https://example.com/help"], opener.Opened);
    }
}
