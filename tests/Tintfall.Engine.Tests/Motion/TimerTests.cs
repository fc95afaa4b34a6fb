/*
 * Checks timers at two levels. TimerTests goes through the Timers helpers and a host, whose frames
 * move game time and real time; LoopTimeProviderTests uses a LoopTimeProvider alone and moves it
 * by hand with Advance. Callbacks leave their traces in counters or logs, and time passes only
 * when a test steps the host or advances the clock, so the expected frames and due times can be
 * worked out beforehand.
 */
using R3;

namespace Tintfall.Engine.Tests.Motion;

public class TimerTests
{
    private static EngineHost NewHost() => new() { RethrowComponentExceptions = true };

    /// <summary>
    /// The expected frame is 0.5 / (timeScale * frame); the last row gives 0.5 / (0.5 * 0.1) = 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]   // 0.5 s of game time at normal speed
    [InlineData(2f, 0.05f, 5)]  // double speed: 0.25 s of real time
    [InlineData(0.5f, 0.1f, 10)]
    public void After_fires_once_when_enough_scaled_time_has_passed(float timeScale, float frame, int expectedFrame)
    {
        using var host = NewHost();
        host.Time.TimeScale = timeScale;
        var firedAt = new List<int>();
        int frameNo = 0;
        Timers.After(host.Clock, 0.5f, () => firedAt.Add(frameNo));

        // The callback captures frameNo itself, not a copy, so it records the frame being stepped
        // when it fires. Going on to three times the expected frame would expose a second firing.
        for (frameNo = 1; frameNo <= expectedFrame * 3; frameNo++) host.Step(frame);

        Assert.Equal(new[] { expectedFrame }, firedAt);
        Assert.Equal(0, host.Clock.Scaled.HeldTimers); // a fired timer that nobody kept is let go
    }

    [Fact]
    public void Real_time_timer_ignores_the_time_scale()
    {
        using var host = NewHost();
        // With a scale of zero game time stands still, so only the timer made with realTime can
        // come due, in the third step of 0.1 s.
        host.Time.TimeScale = 0f;
        int real = 0, scaled = 0;
        Timers.After(host.Clock, 0.3f, () => real++, realTime: true);
        Timers.After(host.Clock, 0.3f, () => scaled++);

        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal(0, real);
        host.Step(0.1f);
        Assert.Equal(1, real);
        host.RunFrames(50, 0.1f);
        Assert.Equal(1, real);
        Assert.Equal(0, scaled); // game time is frozen
    }

    [Fact]
    public void Interval_ticks_once_per_period_and_stops_when_disposed()
    {
        using var host = NewHost();
        int ticks = 0;
        var sub = Timers.Interval(host.Clock, 0.1f, () => ticks++);

        host.RunFrames(60, 1f / 60f); // one second
        // One second holds ten periods of 0.1 s, even though a period spans six frames; the
        // doubled speed below fits another ten into half the frames.
        Assert.Equal(10, ticks);

        host.Time.TimeScale = 2f;
        host.RunFrames(30, 1f / 60f); // half a second of real time is one of game time
        Assert.Equal(20, ticks);

        sub.Dispose();
        host.RunFrames(60, 1f / 60f);
        Assert.Equal(20, ticks);
    }

    [Fact]
    public void Disposing_a_timer_before_it_fires_cancels_it_and_ending_its_owner_does_too()
    {
        using var host = NewHost();
        var owner = host.PersistentScene.CreateObject("owner");
        int a = 0, b = 0;
        // Both timers end before the first frame: one through its own handle, the other through
        // the object it was added to. The 30 frames cover 1.5 s, well past the due time of 0.2 s.
        Timers.After(host.Clock, 0.2f, () => a++).Dispose();
        Timers.After(host.Clock, 0.2f, () => b++).AddTo(owner);
        owner.Destroy();

        host.RunFrames(30, 0.05f);

        Assert.Equal(0, a);
        Assert.Equal(0, b);
        Assert.Equal(0, host.Clock.Scaled.PendingTimers);
    }

    [Fact]
    public void Frame_callbacks_run_every_frame_and_next_frame_runs_once_in_the_following_frame()
    {
        using var host = NewHost();
        host.Step(0.02f);
        var seen = new List<string>();
        long created = host.Time.FrameCount;
        var every = Timers.EveryFrame(host.Clock, () => seen.Add("every@" + (host.Time.FrameCount - created)));
        Timers.NextFrame(host.Clock, () => seen.Add("next@" + (host.Time.FrameCount - created)));

        host.RunFrames(3, 0.02f);
        every.Dispose();
        host.RunFrames(2, 0.02f);

        Assert.Equal(new[] { "every@1", "next@1", "every@2", "every@3" }, seen);
    }
}

public class LoopTimeProviderTests
{
    [Fact]
    public void Timers_fire_in_due_order_seeing_their_own_due_time_and_may_schedule_or_cancel_others()
    {
        var origin = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var clock = new LoopTimeProvider(origin);
        var log = new List<string>();
        // Declared before the callback that disposes it and assigned before Advance runs, so it is
        // set by the time b fires.
        ITimer? late = null;
        using var a = clock.CreateTimer(_ => log.Add($"a@{clock.Seconds:0.00}"), null, TimeSpan.FromSeconds(0.3), Timeout.InfiniteTimeSpan);
        using var b = clock.CreateTimer(_ =>
        {
            log.Add($"b@{clock.Seconds:0.00}");
            // A timer made here that falls due within the same advance still fires in it, in order.
            clock.CreateTimer(_ => log.Add($"c@{clock.Seconds:0.00}"), null, TimeSpan.FromSeconds(0.05), Timeout.InfiniteTimeSpan);
            late!.Dispose();
        }, null, TimeSpan.FromSeconds(0.2), Timeout.InfiniteTimeSpan);
        late = clock.CreateTimer(_ => log.Add("late"), null, TimeSpan.FromSeconds(0.4), Timeout.InfiniteTimeSpan);

        // One call covers all the due times: b fires at 0.20 and makes c, due at 0.20 + 0.05 =
        // 0.25, then a fires at 0.30. The timer due at 0.40 was cancelled by b, and the clock
        // still goes on to 1.0.
        clock.Advance(1.0);

        Assert.Equal(new[] { "b@0.20", "c@0.25", "a@0.30" }, log);
        Assert.Equal(origin.AddSeconds(1), clock.GetUtcNow());
        Assert.Equal(0, clock.PendingTimers);
    }

    [Fact]
    public void Periodic_timer_can_be_changed_and_r3_timers_run_on_it()
    {
        var clock = new LoopTimeProvider();
        int periodic = 0, r3 = 0;
        var timer = clock.CreateTimer(_ => periodic++, null, TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.1));
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.5), clock).Subscribe(_ => r3++);

        // By 0.5 s the periodic timer has fired at 0.1, 0.2, 0.3, 0.4 and 0.5, and the R3 one only
        // at 0.25.
        clock.Advance(0.5);
        Assert.Equal(5, periodic);
        Assert.Equal(1, r3);

        timer.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan); // becomes a one-shot, one second from now
        clock.Advance(0.99);
        Assert.Equal(5, periodic);
        clock.Advance(0.01);
        Assert.Equal(6, periodic);
        // The clock ends at 0.5 + 1 + 5 = 6.5 s, between the R3 ticks at 6.25 and 6.75. The
        // changed timer has no period any more and stays at 6.
        clock.Advance(5);
        Assert.Equal(6, periodic);
        Assert.Equal(13, r3); // at 0.25, 0.75, ... 6.25
    }
}
