using System.Collections;
using Microsoft.Extensions.Logging;

namespace Tintfall.Engine.Tests.Motion;

public class RoutineTests
{
    private static EngineHost NewHost(CapturingLoggerFactory? log = null) =>
        new(new Platform { LoggerFactory = log ?? new CapturingLoggerFactory() }) { RethrowComponentExceptions = true };

    private sealed class Owner : Component { }

    [Fact]
    public void Waits_resume_after_their_time_a_frame_or_a_condition_and_nested_routines_run_in_line()
    {
        using var host = NewHost();
        var scene = host.PersistentScene;
        var log = new List<string>();
        bool gate = false;
        // A 0.1 s step now adds 0.2 s of game time but still 0.1 s of real time, which is how the
        // scaled and the real wait below can be told apart.
        host.Time.TimeScale = 2f;

        IEnumerator Inner()
        {
            log.Add("inner@" + host.Time.FrameCount);
            yield return null;
            log.Add("inner-end@" + host.Time.FrameCount);
        }

        IEnumerator Body()
        {
            log.Add("start@" + host.Time.FrameCount);
            yield return null;
            log.Add("frame@" + host.Time.FrameCount);
            yield return Wait.Seconds(0.4f); // 0.2 s of real time at double speed
            log.Add("scaled@" + host.Time.FrameCount);
            yield return Wait.RealSeconds(0.3f);
            log.Add("real@" + host.Time.FrameCount);
            // The inner iterator starts in the frame that yields it (6), and the outer body goes
            // on in the frame where the inner one ends (7), so nesting costs no extra frame.
            yield return Inner();
            log.Add("after-inner@" + host.Time.FrameCount);
            yield return Wait.Until(() => gate);
            log.Add("until@" + host.Time.FrameCount);
        }

        var routine = scene.Routines.Start(Body());
        Assert.Equal(new[] { "start@0" }, log); // runs up to its first wait at once

        // The timed waits are over by frame 7, so up to frame 12 the routine only polls the closed
        // gate. Opened after frame 12, it lets the routine go on in frame 13.
        for (int i = 0; i < 12; i++) host.Step(0.1f);
        Assert.True(routine.IsRunning);
        gate = true;
        host.Step(0.1f);

        Assert.Equal(new[]
        {
            "start@0", "frame@1", "scaled@3", "real@6", "inner@6", "inner-end@7", "after-inner@7", "until@13",
        }, log);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void A_routine_stops_with_its_owner_its_own_stop_or_the_unload_and_its_finally_runs()
    {
        using var host = NewHost();
        var scene = host.PersistentScene;
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        var ticks = new Dictionary<string, int> { ["owned"] = 0, ["stopped"] = 0, ["unloaded"] = 0 };
        var cleaned = new List<string>();

        IEnumerator Forever(string name)
        {
            try
            {
                while (true)
                {
                    ticks[name]++;
                    yield return Wait.Seconds(0.1f);
                }
            }
            finally { cleaned.Add(name); }
        }

        scene.Routines.Start(Forever("owned"), owner.SceneObject);
        var stopped = scene.Routines.Start(Forever("stopped"));
        scene.Routines.Start(Forever("unloaded"));
        host.RunFrames(3, 0.1f);
        // One pass at the start plus one for each 0.1 s frame: 1 + 3 = 4.
        Assert.All(ticks.Values, n => Assert.Equal(4, n));

        owner.SceneObject.Destroy();
        stopped.Stop();
        host.RunFrames(3, 0.1f);
        Assert.Equal(4, ticks["owned"]);
        Assert.Equal(4, ticks["stopped"]);
        Assert.Equal(7, ticks["unloaded"]);

        scene.Routines.StopAll();
        host.RunFrames(3, 0.1f);
        Assert.Equal(7, ticks["unloaded"]);
        // The loops never end by themselves, so their finally blocks run only if stopping disposes
        // the iterators. The names are sorted because the order of cleanup is not checked.
        Assert.Equal(new[] { "owned", "stopped", "unloaded" }, cleaned.Order());
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_the_others()
    {
        var logs = new CapturingLoggerFactory();
        // As in the game: the fault is logged and the loop goes on.
        using var host = NewHost(logs);
        host.RethrowComponentExceptions = false;
        var scene = host.PersistentScene;
        int healthy = 0;

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Healthy()
        {
            while (true) { healthy++; yield return null; }
        }

        var faulty = scene.Routines.Start(Faulty());
        scene.Routines.Start(Healthy());
        host.RunFrames(3);

        Assert.False(faulty.IsRunning);
        Assert.Equal(4, healthy);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Message == "A routine failed");
    }

    [Fact]
    public void Waiting_for_another_routine_and_for_a_fixed_step()
    {
        using var host = NewHost();
        var scene = host.PersistentScene;
        var log = new List<string>();

        IEnumerator Child()
        {
            yield return Wait.Seconds(0.05f);
            log.Add("child@" + host.Time.FrameCount);
        }

        IEnumerator Parent()
        {
            yield return scene.Routines.Start(Child());
            log.Add("parent@" + host.Time.FrameCount);
            yield return Wait.FixedStep;
            log.Add("fixed@" + host.Time.FixedStepCount);
        }

        scene.Routines.Start(Parent());
        host.RunFrames(5, 0.01f); // fixed steps come every other frame at this frame length

        // Five frames of 0.01 s end the child's 0.05 s wait, and the parent resumes in that same
        // frame. Its wait for the third fixed step is still pending here.
        Assert.Equal(new[] { "child@5", "parent@5" }, log);
        host.RunFrames(3, 0.01f);
        Assert.Equal("fixed@3", log[^1]);
    }
}
