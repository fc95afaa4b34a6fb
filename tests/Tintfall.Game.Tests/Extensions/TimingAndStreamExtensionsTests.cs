/*
 * Checks the timer, key and stream helpers that game code uses to react to time, input and
 * changing values. The timer and key tests step a GameHarness and count callbacks, as these fire
 * only while frames run. The stream tests need no game: they push values by hand and compare what
 * each subscriber collected.
 */
using R3;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class TimingAndStreamExtensionsTests
{
    [Fact]
    public void A_game_time_timer_follows_the_time_scale_and_a_real_time_timer_ignores_it()
    {
        using var game = new GameHarness();
        // At double speed, 0.45 s of real time is 0.9 s of game time, so neither timer is due. At
        // 0.55 s the game clock reads 1.1 and the first fires; at 1.05 s the real one follows. The
        // last two seconds show that neither repeats.
        game.Host.Time.TimeScale = 2f;
        int scaled = 0, real = 0;
        game.Host.Clock.SecondsTimer(1f, () => scaled++);
        game.Host.Clock.SecondsTimerNoTimeScale(1f, () => real++);

        game.StepSeconds(0.45f);
        Assert.Equal((0, 0), (scaled, real));
        game.StepSeconds(0.1f);
        Assert.Equal((1, 0), (scaled, real));
        game.StepSeconds(0.5f);
        Assert.Equal((1, 1), (scaled, real));
        game.StepSeconds(2f);
        Assert.Equal((1, 1), (scaled, real));
    }

    [Fact]
    public void A_disposed_timer_never_fires_and_a_timer_without_action_just_ends()
    {
        using var game = new GameHarness();
        // The game's own start-up timers end first, so that the count below is ours alone.
        game.StepSeconds(1f);
        int fired = 0;
        var timer = game.Host.Clock.SecondsTimer(0.5f, () => fired++);
        var empty = game.Host.Clock.SecondsTimerNoTimeScale(0.5f, null);
        var clock = game.Host.Clock;
        // The timers sit on different clocks, so both counts are added. One is then disposed and
        // the other runs out, which must lower the sum by two.
        int pending = clock.Scaled.PendingTimers + clock.Real.PendingTimers;
        timer.Dispose();

        game.StepSeconds(1f);
        Assert.Equal(0, fired);
        Assert.Equal(pending - 2, clock.Scaled.PendingTimers + clock.Real.PendingTimers);
        // Disposing a timer that has already ended must do no harm.
        empty.Dispose();
    }

    [Fact]
    public void A_key_held_for_three_frames_is_seen_three_times_pressed_once_and_released_once()
    {
        using var game = new GameHarness();
        int held = 0, down = 0, up = 0;
        var subs = new[]
        {
            game.Host.When(Key.Space, () => held++),
            game.Host.WhenDown(Key.Space, () => down++),
            game.Host.WhenUp(Key.Space, () => up++),
        };

        game.Input.PressKey(Key.Space);
        game.Step(3);
        // The release comes before the fourth step, so that frame counts as up and no longer as
        // held.
        game.Input.ReleaseKey(Key.Space);
        game.Step(2);
        Assert.Equal((3, 1, 1), (held, down, up));

        foreach (var s in subs) s.Dispose();
        // A full press after disposal must leave the counts as they are.
        game.Key(Key.Space);
        Assert.Equal((3, 1, 1), (held, down, up));
    }

    /// <summary>
    /// The value is null at the first subscription, so nothing arrives until board 1. The late
    /// subscriber gets board 2 at once, because that is the current value by then.
    /// </summary>
    [Fact]
    public void SkipNull_forwards_only_the_boards_and_starts_with_the_current_one()
    {
        var level = new ObservableValue<string?>(null);
        var seen = new List<string>();
        using var sub = level.SkipNull().Subscribe(seen.Add);
        level.Value = "board 1";
        level.Value = null;
        level.Value = "board 2";
        Assert.Equal(new[] { "board 1", "board 2" }, seen);

        var late = new List<string>();
        using var lateSub = level.SkipNull().Subscribe(late.Add);
        Assert.Equal(new[] { "board 2" }, late);
    }

    [Fact]
    public void Equality_filters_use_the_value_types_own_equality()
    {
        var source = new Subject<int>();
        var equal = new List<int>();
        var other = new List<int>();
        // A Subject does not replay, so both filters must be subscribed before the values are
        // sent.
        using var a = source.WhereEquals(3).Subscribe(equal.Add);
        using var b = source.WhereNotEquals(3).Subscribe(other.Add);
        foreach (var v in new[] { 1, 3, 2, 3 }) source.OnNext(v);
        Assert.Equal(new[] { 3, 3 }, equal);
        Assert.Equal(new[] { 1, 2 }, other);
    }
}
