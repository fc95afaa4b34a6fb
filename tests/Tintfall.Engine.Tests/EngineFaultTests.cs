/*
 * Runs an engine host with a log held in memory and checks how it copes when code it calls throws,
 * or changes the objects it is going through. StartThrowing sets up one callback kind from the
 * Callbacks table, and two theories run the same kinds with rethrowing off and then on: the fault
 * ends up in the log, or it comes out of RunFrames. The SetActive tests work with small components
 * whose hooks write to a shared list, so the order of entries shows the order in which the engine
 * called them.
 */
using Microsoft.Extensions.Logging;

namespace Tintfall.Engine.Tests;

/// <summary>Faults in game code the engine calls, and changes a hook makes to the lists the engine is walking.</summary>
public class EngineFaultTests
{
    private static (EngineHost Host, CapturingLoggerFactory Logs) NewHost(bool rethrow)
    {
        var logs = new CapturingLoggerFactory();
        return (new EngineHost(new Platform { LoggerFactory = logs }) { RethrowComponentExceptions = rethrow }, logs);
    }

    /// <summary>
    /// Each first value must match a case in StartThrowing, which has no default: a kind with no
    /// case would start nothing, and the tests would fail for want of an error.
    /// </summary>
    public static TheoryData<string, string> Callbacks => new()
    {
        { "after", "A timer failed" },
        { "interval", "A timer failed" },
        { "real-time interval", "A timer failed" },
        { "every frame", "A frame callback failed" },
        { "next frame", "A frame callback failed" },
        { "subscriber", "An event subscriber failed" },
        { "routine", "A routine failed" },
        { "tween", "A tween failed" },
    };

    /// <summary>Starts a callback of the kind named that throws every time it runs; returns how often it ran.</summary>
    private static Func<int> StartThrowing(EngineHost host, string kind)
    {
        int calls = 0;
        void Boom()
        {
            // Counted before the throw, so a run that fails is still counted and can be compared
            // with the number of log lines.
            calls++;
            throw new InvalidOperationException("boom");
        }
        switch (kind)
        {
            case "after": Timers.After(host.Clock, 0.05f, Boom); break;
            case "interval": Timers.Interval(host.Clock, 0.05f, Boom); break;
            case "real-time interval": Timers.Interval(host.Clock, 0.05f, Boom, realTime: true); break;
            case "every frame": Timers.EveryFrame(host.Clock, Boom); break;
            case "next frame": Timers.NextFrame(host.Clock, Boom); break;
            case "routine": host.PersistentScene.Routines.Start(Throwing()); break;
            case "tween": host.PersistentScene.Tweens.To(() => 0f, _ => Boom(), 1f, 0.5f); break;
            case "subscriber":
                // A value a component changes every frame, watched by a subscriber that throws.
                var value = new ObservableValue<int>(0);
                // The check on v keeps the starting 0 from throwing, so only the increments
                // Counting makes during a frame reach Boom.
                value.Subscribe(v => { if (v > 0) Boom(); });
                host.PersistentScene.CreateObject("counter").AddComponent(new Counting(value));
                break;
        }
        return () => calls;

        System.Collections.IEnumerator Throwing()
        {
            // The first step ends here without a fault; the throw comes when the routine is
            // resumed.
            yield return null;
            Boom();
        }
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_callback_that_throws_is_logged_through_the_games_log_and_repeating_ones_go_on(string kind, string message)
    {
        var (host, logs) = NewHost(rethrow: false);
        var calls = StartThrowing(host, kind);

        host.RunFrames(30);

        var errors = logs.Lines.Where(l => l.Level == LogLevel.Error && l.Category == "Engine").ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Equal(message, e.Message));
        // One line for each throw: a fault swallowed or logged twice would make the counts differ.
        Assert.Equal(calls(), errors.Count);
        // A routine or a tween that throws has ended; the repeating kinds are called again.
        bool once = kind is "after" or "next frame" or "routine" or "tween";
        // The bound is loose because the repeating kinds run at different rates; six runs 0.05 s
        // apart take about 0.3 s of the 30 frames.
        Assert.True(once ? calls() == 1 : calls() > 5, $"ran {calls()} times");
    }

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Under_RethrowComponentExceptions_a_throwing_callback_fails_the_frame(string kind, string message)
    {
        var (host, logs) = NewHost(rethrow: true);
        StartThrowing(host, kind);

        var fault = Assert.ThrowsAny<EngineFaultException>(() => host.RunFrames(30));

        // The engine may wrap the fault more than once, so the test digs down to what Boom threw,
        // while ToString covers the messages of the whole chain.
        Assert.IsType<InvalidOperationException>(Innermost(fault));
        Assert.Contains(message, fault.ToString());
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_failing_collision_handler_goes_through_the_same_handler()
    {
        var (host, logs) = NewHost(rethrow: false);
        var scene = host.PersistentScene;
        var ball = scene.CreateObject("ball");
        // With a radius of 0.5 the ball's lowest point starts at 0.5, clear of the floor, so
        // contact comes only from falling during the run.
        ball.Position = new System.Numerics.Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<ThrowsOnContact>();
        var floor = scene.CreateObject("floor");
        floor.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(10, 1, 1);
        floor.Position = new System.Numerics.Vector3(0, -0.5f, 0);

        host.RunFrames(120);

        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Category == "Engine"
            && l.Message == "ThrowsOnContact.OnCollisionEnter on 'ball' failed");
    }

    [Fact]
    public void A_component_added_from_OnEnable_during_SetActive_wakes_once_after_the_pass()
    {
        var (host, _) = NewHost(rethrow: true);
        var log = new List<string>();
        var obj = host.PersistentScene.CreateObject("panel");
        obj.SetActive(false);
        obj.AddComponent(new AddsOnEnable(log, "A"));
        obj.AddComponent(new Noted(log, "B"));
        // Drops whatever adding the components wrote, so the list holds only what SetActive
        // causes.
        log.Clear();

        obj.SetActive(true);

        // A adds C in the middle of the pass, yet B still gets its turn first; C then gets Awake
        // and a single OnEnable.
        Assert.Equal(["A.OnEnable", "B.OnEnable", "C.Awake", "C.OnEnable"], log);
        Assert.Equal(3, obj.Components.Count);
        host.Step(1f / 60f);
        Assert.Equal(["A.OnEnable", "B.OnEnable", "C.Awake", "C.OnEnable", "A.Start", "B.Start", "C.Start"], log);

        // Switching off and on again adds another, and nothing is told twice.
        obj.SetActive(false);
        log.Clear();
        obj.SetActive(true);
        // The first C is now an ordinary member of the pass and gets only OnEnable; the last two
        // entries belong to the second C, which A has just added.
        Assert.Equal(["A.OnEnable", "B.OnEnable", "C.OnEnable", "C.Awake", "C.OnEnable"], log);
    }

    [Fact]
    public void Children_moved_by_a_hook_during_the_pass_end_up_in_the_state_of_their_new_place()
    {
        var (host, _) = NewHost(rethrow: true);
        var scene = host.PersistentScene;
        var log = new List<string>();
        var parent = scene.CreateObject("parent");
        var elsewhere = scene.CreateObject("elsewhere");
        elsewhere.SetActive(false);
        var first = scene.CreateObject("first", parent);
        var second = scene.CreateObject("second", parent);
        var third = scene.CreateObject("third", parent);
        // Switched off before the components go on, so their OnEnable waits for the pass under
        // test.
        parent.SetActive(false);
        second.AddComponent(new Noted(log, "second"));
        third.AddComponent(new Noted(log, "third"));
        // This sits on the first child, so the move happens before the pass gets to second.
        first.AddComponent(new MovesOnEnable(second, elsewhere));
        log.Clear();

        parent.SetActive(true);

        Assert.Equal(["third.OnEnable"], log); // second went under an inactive object before its turn came
        Assert.Same(elsewhere, second.Parent);
        Assert.Equal([first, third], parent.Children);
        // The move only delayed second's OnEnable: it comes once its new parent is active, and
        // third is not told again.
        elsewhere.SetActive(true);
        Assert.Equal(["third.OnEnable", "second.OnEnable"], log);
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner) e = inner;
        return e;
    }

    private sealed class Counting(ObservableValue<int> value) : Component, IUpdatable
    {
        public void Update() => value.Value++;
    }

    private sealed class ThrowsOnContact : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    private class Noted(List<string> log, string name) : Component
    {
        protected internal override void Awake() => log.Add(name + ".Awake");
        protected internal override void OnEnable() => log.Add(name + ".OnEnable");
        protected internal override void Start() => log.Add(name + ".Start");
    }

    private sealed class AddsOnEnable(List<string> log, string name) : Noted(log, name)
    {
        /// <summary>
        /// Holds the same list the base class writes to, so entries from C fall in order with those
        /// of A and B.
        /// </summary>
        private readonly List<string> _log = log;

        protected internal override void OnEnable()
        {
            // Logs its own entry before adding C. The added component is a plain Noted, which adds
            // nothing itself, so each enabling adds just one.
            base.OnEnable();
            SceneObject.AddComponent(new Noted(_log, "C"));
        }
    }

    private sealed class MovesOnEnable(SceneObject child, SceneObject to) : Component
    {
        protected internal override void OnEnable()
        {
            if (child.Parent != to) child.SetParent(to);
        }
    }
}
