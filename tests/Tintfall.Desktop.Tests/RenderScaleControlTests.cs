namespace Tintfall.Desktop.Tests;

/// <summary>
/// The render scale chosen from frame times, fed a made-up machine: a frame costs a fixed part (the interface, the
/// swap) plus a part that shrinks with the square of the scale (the world's pixels), and a load can come and go.
/// </summary>
public sealed class RenderScaleControlTests
{
    private const double Beat = 1.0 / 60;
    private const int Second = 60, Minute = 60 * Second;

    private sealed class Machine(RenderScaleControl control)
    {
        public readonly List<(long Frame, float Scale)> Changes = new();
        public long Frame;
        public int Late;
        /// <summary>Frames over the heavy share of the beat at the scale kept (not at one being looked at).</summary>
        public int HeavyWhereKept;
        public int AtFull;

        /// <param name="cost">How long a frame takes to make at a given scale.</param>
        public void Run(int frames, Func<float, long, double> cost)
        {
            for (int i = 0; i < frames; i++, Frame++)
            {
                double busy = cost(control.Scale, Frame);
                if (busy > Beat) Late++;
                if (busy > Beat * RenderScaleControl.HeavyShare && control.Scale == control.Kept) HeavyWhereKept++;
                if (control.Scale == 1f) AtFull++;
                if (control.Observe(busy, Beat)) Changes.Add((Frame, control.Scale));
            }
        }
    }

    private static Func<float, long, double> Costing(double fixedMs, double fullWorldMs) => (s, _) => (fixedMs + fullWorldMs * s * s) / 1000.0;

    /// <summary>Quick at any scale but full, where every third frame runs over (a burst the smaller picture absorbs).</summary>
    private static double BurstyAtFull(float scale, long frame) => scale >= 1f && frame % 3 == 0 ? 0.016 : 0.008;

    /// <summary>A world drawn into a smaller picture pays for bringing it up: a step just below full saves nothing.</summary>
    private static double WithUpscale(float scale) => (scale < 1f ? 0.007 : 0) + 0.006 + 0.014 * scale * scale;

    /// <summary>
    /// A large window on a machine without a graphics card, as measured: full costs 18.5 ms; below it the upscale and
    /// the interface take 11.3 ms whatever the scale. Every frame jitters by up to 6 % and one in 199 hitches.
    /// </summary>
    private static double AsMeasured(float scale, long frame)
    {
        double jitter = (ulong)frame * 2654435761UL % 1000 / 1000.0;
        double ms = (scale >= 1f ? 18.5 : 11.3 + 15.8 * scale * scale) * (0.94 + 0.12 * jitter) + (frame % 199 == 0 ? 8 : 0);
        return ms / 1000.0;
    }

    public static TheoryData<string, Func<float, long, double>> Loads => new()
    {
        { "a big window, where the first step down costs a pass of its own", (s, _) => WithUpscale(s) },
        { "a world a little too big for the beat", Costing(6, 11) },
        { "a world twice the beat", Costing(6, 30) },
        { "a machine that can only just draw the interface", Costing(12, 40) },
        { "bursts only the full scale cannot absorb", BurstyAtFull },
        { "a large window without a graphics card, frames jittering", AsMeasured },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_steady_load_settles_quickly_on_a_scale_that_carries_it_and_stays(string what, Func<float, long, double> cost)
    {
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        machine.Run(10 * Second, cost);
        float settled = control.Kept;
        // Getting there costs no more late frames than the run of heavy ones that started it, and a look or two.
        Assert.True(machine.Late <= 2 * RenderScaleControl.DownAfter, $"{what}: {machine.Late} late frames on the way to {settled}");
        int lateBefore = machine.Late, changesBefore = machine.Changes.Count;

        machine.Run(10 * Minute, cost);

        Assert.Equal(settled, control.Kept);
        // It carries the load: hardly a frame over the beat once settled.
        Assert.True(machine.Late - lateBefore <= 10 * Minute / 100, $"{what}: {machine.Late - lateBefore} late frames at {control.Scale}");
        // It is not lower than it must be: the next step up would leave less room than aimed for.
        int step = Array.IndexOf(RenderScaleControl.Steps, settled);
        Assert.True(step == 0 || Enumerable.Range(0, 3).Any(f => cost(RenderScaleControl.Steps[step - 1], f) > Beat * RenderScaleControl.TargetShare),
            $"{what}: stuck at {settled}");
        // Looks back up are rare: never two within a minute of each other.
        var ups = machine.Changes.Skip(changesBefore).Where((c, i) => c.Scale > (i == 0 ? settled : machine.Changes[changesBefore + i - 1].Scale)).ToList();
        for (int i = 1; i < ups.Count; i++)
            Assert.True(ups[i].Frame - ups[i - 1].Frame >= Minute, $"{what}: tried up at frames {ups[i - 1].Frame} and {ups[i].Frame}: " + string.Join(" ", machine.Changes.Take(20)));
    }

    [Fact]
    public void Once_the_load_that_pushed_it_down_is_gone_it_climbs_back_to_full()
    {
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        // Bursts that made it try up and fail for a while, then a world far too big for the machine.
        machine.Run(5 * Minute, BurstyAtFull);
        machine.Run(Minute, Costing(10, 200));
        Assert.Equal(RenderScaleControl.Lowest, control.Scale);

        machine.Run(4 * Minute, Costing(3, 6));

        Assert.Equal(1f, control.Scale);
    }

    [Theory]
    [InlineData(0.020)]
    [InlineData(0.015)]
    public void Slow_frames_that_fewer_pixels_do_not_speed_up_keep_the_full_picture(double seconds)
    {
        // Another program has the machine: every frame is slow whatever the scale.
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        var random = new Random(7);
        machine.Run(10 * Minute, (_, _) => seconds * (0.95 + 0.1 * random.NextDouble()));

        Assert.True(machine.AtFull > machine.Frame * 0.93, $"at full scale for {machine.AtFull} frames of {machine.Frame}");
        // It tried, found nothing gained and went back, trying again less and less often.
        Assert.InRange(machine.Changes.Count, 2, 40);
    }

    [Fact]
    public void A_machine_with_room_stays_at_full_through_the_odd_hitch()
    {
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        for (int second = 0; second < 300; second++)
        {
            // A level loading: a few long frames every ten seconds.
            machine.Run(second % 10 == 0 ? 5 : 0, (_, _) => 0.050);
            machine.Run(60, Costing(4, 4));
            // And a frame now and then a little slow, as on a busy machine.
            machine.Run(1, Costing(8, 4));
        }
        Assert.Empty(machine.Changes);
    }

    [Fact]
    public void A_scene_switch_neither_moves_it_nor_spoils_a_descent_under_way()
    {
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        machine.Run(Minute, Costing(4, 4));
        // A load of long frames, told as a switch: it moves nothing.
        for (int i = 0; i < 40; i++)
        {
            control.SceneChanging();
            machine.Run(1, (_, _) => 0.050);
        }
        machine.Run(Minute, Costing(4, 4));
        Assert.Empty(machine.Changes);

        // A heavy scene starts a descent; the switch away from it, in the middle of a look, goes back to full,
        // and the light scene after it stays there.
        machine.Run(RenderScaleControl.DownAfter + 2 * RenderScaleControl.LookSkip, Costing(6, 30));
        Assert.Equal(RenderScaleControl.Lowest, control.Scale);
        Assert.Equal(1f, control.Kept);
        control.SceneChanging();
        Assert.Equal(1f, control.Scale);
        machine.Run(Minute, Costing(4, 4));
        Assert.Equal(1f, control.Scale);
    }

    [Fact]
    public void A_descent_whose_middle_steps_all_fall_short_settles_at_the_lowest_that_carried_it()
    {
        // Only the lowest step is quick enough: every step between it and full is as slow as each other.
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        machine.Run(20 * Second, (s, _) => s >= 1f ? 0.020 : s > RenderScaleControl.Lowest ? 0.015 : 0.005);
        Assert.Equal(RenderScaleControl.Lowest, control.Kept);
        // The run at full that started the descent is the only one: no step it looked at was kept for a while.
        Assert.True(machine.HeavyWhereKept <= RenderScaleControl.DownAfter, $"{machine.HeavyWhereKept} heavy frames at a kept scale");
    }

    [Fact]
    public void Frames_under_a_card_leave_the_scale_where_play_put_it()
    {
        // Light play, then a card costing more than the beat whatever the scale, level after level.
        var control = new RenderScaleControl();
        var machine = new Machine(control);
        for (int level = 0; level < 20; level++)
        {
            machine.Run(5 * Second, Costing(4, 4));
            for (int i = 0; i < 2 * Second; i++)
            {
                control.Overlaid();
                machine.Run(1, (_, _) => 0.022);
            }
        }
        Assert.Empty(machine.Changes);

        // Heavy play comes down to a scale that carries it, and the cards in between neither undo that nor set off
        // another look each time.
        var heavy = Costing(6, 30);
        machine.Run(20 * Second, heavy);
        float settled = control.Kept;
        Assert.True(settled < 1f);
        int changes = machine.Changes.Count;
        for (int level = 0; level < 10; level++)
        {
            for (int i = 0; i < 2 * Second; i++)
            {
                control.Overlaid();
                machine.Run(1, (_, _) => 0.022);
            }
            machine.Run(10 * Second, heavy);
        }
        Assert.Equal(settled, control.Kept);
        Assert.Equal(changes, machine.Changes.Count);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.66f, 0.7f)]
    [InlineData(0.1f, RenderScaleControl.Lowest)]
    [InlineData(float.NaN, 1f)]
    public void It_starts_from_the_step_nearest_the_scale_kept_last(float kept, float start) =>
        Assert.Equal(start, new RenderScaleControl(kept).Scale);
}
