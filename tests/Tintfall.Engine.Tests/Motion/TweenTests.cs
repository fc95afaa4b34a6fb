using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Tintfall.Engine.Tests.Motion;

public class TweenTests
{
    /// <summary>
    /// Returns the host along with its scene because the caller owns the host and has to dispose
    /// it; the tests do so with a using on the discard-like name _.
    /// </summary>
    private static (EngineHost host, Scene scene) NewScene(CapturingLoggerFactory? log = null)
    {
        var host = new EngineHost(new Platform { LoggerFactory = log ?? new CapturingLoggerFactory() }) { RethrowComponentExceptions = true };
        return (host, host.PersistentScene);
    }

    [Fact]
    public void A_move_reaches_its_end_exactly_and_passes_the_out_quad_midpoint()
    {
        var (host, scene) = NewScene();
        using var _ = host;
        var t = scene.CreateObject("o").Transform;
        t.Position = new Vector3(0.1f, 1f, 0f);
        var end = new Vector3(0.3f, -2.7f, 5f);
        bool completed = false;
        var tween = t.MoveTo(end, 1f).OnComplete(() => completed = true);

        host.RunFrames(5, 0.1f);
        // OutQuad at half time has covered three quarters of the way.
        var expected = Vector3.Lerp(new Vector3(0.1f, 1f, 0f), end, 0.75f);
        // No ease was set, so the default one must be OutQuad: X is 0.1 + 0.75 * 0.2 = 0.25 and Y
        // is 1 - 0.75 * 3.7 = -1.775.
        Assert.Equal(expected.X, t.Position.X, 1e-4f);
        Assert.Equal(expected.Y, t.Position.Y, 1e-4f);
        Assert.False(completed);

        host.RunFrames(5, 0.1f);
        // Compared exactly: adding up the distance in floats could miss the target by a rounding
        // error, so the last frame has to give the end value itself.
        Assert.Equal(end, t.Position);
        Assert.True(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void Eases_start_at_zero_end_at_one_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(mid, EaseFunctions.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
    }

    [Fact]
    public void Every_ease_is_continuous_and_ends_on_its_ends()
    {
        // Walks the enum itself, so a newly added ease is tested without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 1e-4f), 0.01f);
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1 - 1e-4f), 0.01f);
            // A step of 0.001 may change the value by less than 0.05. That leaves room for steep
            // and overshooting curves but catches a jump where two pieces of a curve do not meet.
            for (float x = 0; x < 1; x += 0.01f)
                Assert.True(MathF.Abs(EaseFunctions.Evaluate(ease, x + 0.001f) - EaseFunctions.Evaluate(ease, x)) < 0.05f, $"{ease} jumps at {x}");
        }
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_mid_way_and_runs_no_callback_while_complete_jumps_to_the_end()
    {
        var (host, scene) = NewScene();
        using var _ = host;
        float a = 0, b = 0;
        int callbacks = 0;
        // The two callbacks add 1 and 10, so the total tells which of them ran: 10 means only the
        // tween killed with complete reported its end.
        var ta = scene.Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        var tb = scene.Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => callbacks += 10);
        host.RunFrames(4, 0.1f);

        ta.Kill();
        tb.Kill(complete: true);
        // Four of ten linear frames have run, which leaves the value at 4 of 10; the later frames
        // must not move it.
        Assert.Equal(4f, a, 1e-4f);
        Assert.Equal(10f, b);
        Assert.Equal(10, callbacks);

        host.RunFrames(10, 0.1f);
        Assert.Equal(4f, a, 1e-4f);
        Assert.Equal(10, callbacks);
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_with_joins_intervals_and_callbacks_over_its_total_duration()
    {
        var (host, scene) = NewScene();
        using var _ = host;
        var log = new List<string>();
        int frame = 0;
        var obj = scene.CreateObject("o").Transform;
        float y = 0;
        // This sequence is appended to the one below and then follows its timeline: its callback
        // is logged in frame 8, not in the first frame.
        var inner = scene.Tweens.Sequence()
            .AppendCallback(() => log.Add($"inner@{frame}"))
            .Append(scene.Tweens.To(() => y, v => y = v, 1f, 0.2f));
        var seq = scene.Tweens.Sequence()
            .Append(obj.ScaleTo(2f, 0.3f).OnComplete(() => log.Add($"scaled@{frame}")))
            .Join(obj.MoveYTo(5f, 0.2f).OnComplete(() => log.Add($"moved@{frame}")))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add($"callback@{frame}"))
            .Append(obj.ScaleTo(1f, 0.3f))
            .Append(inner);
        seq.OnComplete(() => log.Add($"done@{frame}"));

        // The join starts together with the first scale and is shorter, so it adds nothing: 0.3 +
        // 0.2 + 0.3 + 0.2 = 1.0. The parts therefore end or start at 0.2 (moved), 0.3 (scaled),
        // 0.5 (callback), 0.8 (inner) and 1.0 (done), which are the frames in the log below.
        Assert.Equal(1.0f, seq.Duration, 1e-5f);
        for (frame = 1; frame <= 12; frame++) host.Step(0.1f);

        Assert.Equal(new[] { "moved@2", "scaled@3", "callback@5", "inner@8", "done@10" }, log);
        Assert.Equal(Vector3.One, obj.LocalScale);
        Assert.Equal(5f, obj.Position.Y);
        Assert.Equal(1f, y);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_looping_sequence_replays_its_parts_every_round_until_killed_to_its_end()
    {
        var (host, scene) = NewScene();
        using var _ = host;
        var t = scene.CreateObject("o").Transform;
        var rounds = new List<float>();
        int completed = 0;
        var seq = scene.Tweens.Sequence()
            .Append(t.ScaleTo(2f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => rounds.Add(t.LocalScale.X))
            .Append(t.ScaleTo(1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnComplete(() => completed++);

        host.RunFrames(10, 0.1f); // two and a half rounds
        // A round takes 0.4 s and its callback sits at 0.2 s, so it runs at 0.2, 0.6 and 1.0 s,
        // the last time in the final frame.
        Assert.Equal(new[] { 2f, 2f, 2f }, rounds);
        Assert.Equal(2f, t.LocalScale.X, 1e-4f);

        // An endless loop has no end of its own; completing it jumps to the end of a round, where
        // the scale is back at 1, and runs OnComplete once.
        seq.Kill(complete: true);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, completed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        var (host, scene) = NewScene();
        using var _ = host;
        float real = 0, scaled = 0;
        scene.Tweens.To(() => real, v => real = v, 1f, 0.5f).SetUnscaled();
        scene.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        host.Time.TimeScale = 0f;

        host.RunFrames(5, 0.1f);

        // Five frames make up the full 0.5 s in real time, while game time has not moved at all.
        Assert.Equal(1f, real);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void Delay_and_yoyo_loops_shape_the_timeline()
    {
        var (host, scene) = NewScene();
        using var _ = host;
        float v = 0;
        int completed = 0;
        scene.Tweens.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.2f)
            .SetLoops(3, LoopType.Yoyo).OnComplete(() => completed++);
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step(0.1f);
            seen.Add(MathF.Round(v, 3));
        }

        // The delay holds the value at 0 for two frames and is not repeated between loops. Then
        // come 0 to 1, 1 to 0 and 0 to 1 again, two frames each, ending in frame 8. The odd number
        // of yoyo loops leaves the value at 1, and completion is reported once, not per loop.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 1f, 1f }, seen);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_die_quietly_and_kill_by_target_spares_the_others()
    {
        var logs = new CapturingLoggerFactory();
        var (host, scene) = NewScene(logs);
        using var _ = host;
        var doomed = scene.CreateObject("doomed");
        var kept = scene.CreateObject("kept");
        int callbacks = 0;
        var dying = doomed.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => callbacks++);
        var killed = kept.Transform.ScaleTo(3f, 1f).OnComplete(() => callbacks++);
        float level = 0;
        var survivor = scene.Tweens.To(() => level, v => level = v, 1f, 1f).SetTarget("level").OnComplete(() => callbacks++);
        host.RunFrames(2, 0.1f);

        doomed.Destroy();
        // An object stands for its transform; the tween aimed elsewhere is left alone.
        Assert.Equal(1, scene.Tweens.Kill(kept));
        host.RunFrames(2, 0.1f);
        Assert.False(dying.IsActive);
        Assert.False(killed.IsActive);
        Assert.True(survivor.IsActive);

        host.RunFrames(10, 0.1f);
        // Only the survivor reports: it needs ten frames and has had 2 + 2 + 10. Neither losing
        // the object nor a kill by target counts as completing.
        Assert.Equal(1, callbacks);
        Assert.Equal(1f, level);
        Assert.NotEqual(Vector3.One, doomed.Transform.Position);
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_tween_that_throws_is_logged_and_killed()
    {
        var logs = new CapturingLoggerFactory();
        var (host, scene) = NewScene(logs);
        using var _ = host;
        // As in the game: the fault is logged and the loop goes on.
        host.RethrowComponentExceptions = false;
        float ok = 0;
        var bad = scene.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f);
        scene.Tweens.To(() => ok, v => ok = v, 1f, 0.5f);

        host.RunFrames(6, 0.1f);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Message == "A tween failed");
    }
}
