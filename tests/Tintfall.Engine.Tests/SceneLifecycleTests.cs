/*
 * Checks when the engine calls component hooks as objects are created, switched on and off, and
 * destroyed, and how injection, tags and subscriptions fit into that order. Tests work in the
 * host's persistent scene and drive time by hand: each host.Step is one frame. A Recorder
 * component writes down its hooks as they run, and the tests compare that log with the expected
 * order. Small helper components and a reflection-based injector stand in for game code.
 */
using Tintfall.Engine;

namespace Tintfall.Engine.Tests;

public class SceneLifecycleTests
{
    /// <summary>
    /// Implements the three update interfaces as well as the lifecycle hooks, so its log shows how
    /// both kinds of call interleave.
    /// </summary>
    private sealed class Recorder : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public readonly List<string> Log = new();
        protected internal override void Awake() => Log.Add("Awake");
        protected internal override void OnEnable() => Log.Add("OnEnable");
        protected internal override void Start() => Log.Add("Start");
        public void Update() => Log.Add("Update");
        public void FixedUpdate() => Log.Add("FixedUpdate");
        public void LateUpdate() => Log.Add("LateUpdate");
        protected internal override void OnDisable() => Log.Add("OnDisable");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    private static (EngineHost host, Scene scene) NewScene()
    {
        var host = new EngineHost { RethrowComponentExceptions = true };
        return (host, host.PersistentScene);
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var (host, scene) = NewScene();
        var obj = scene.CreateObject("thing");
        var rec = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Log);

        // A frame of 0.02 s holds exactly one fixed step, so FixedUpdate appears once, between
        // Update and LateUpdate.
        host.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "FixedUpdate", "LateUpdate" }, rec.Log);

        rec.Log.Clear();
        obj.Destroy();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(rec.Log); // OnDestroy waits for the end of the frame
        host.Step(0.02f);
        // The destroyed object gets no further updates in this frame, only its two closing hooks,
        // and leaves the scene's roots afterwards.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, rec.Log);
        Assert.DoesNotContain(obj, scene.Roots);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        var (host, scene) = NewScene();
        var rec = scene.CreateObject("t").AddComponent<Recorder>();
        host.Time.TimeScale = 2f;
        host.Step(0.05f); // 0.1 s of game time = 5 steps
        Assert.Equal(5, rec.Log.Count(l => l == "FixedUpdate"));
        host.Time.TimeScale = 0f;
        rec.Log.Clear();
        // At scale 0 no game time passes, so no fixed step falls due, yet Update still runs once
        // per frame.
        host.Step(0.05f);
        Assert.DoesNotContain("FixedUpdate", rec.Log);
        Assert.Contains("Update", rec.Log);
    }

    [Fact]
    public void Inactive_objects_skip_updates_and_start_when_activated()
    {
        var (host, scene) = NewScene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var rec = child.AddComponent<Recorder>();
        // Switching off the parent reaches the child's component at once, without waiting for a
        // frame.
        parent.SetActive(false);
        Assert.Equal("OnDisable", rec.Log[^1]);
        rec.Log.Clear();
        host.Step(0.02f);
        Assert.Empty(rec.Log);
        Assert.Null(scene.FindWithTag("Untagged")); // inactive objects count as absent

        parent.SetActive(true);
        host.Step(0.02f);
        // Start shows up only now because the child was switched off before its first frame.
        // OnEnable runs a second time, but Awake does not.
        Assert.Equal(new[] { "OnEnable", "Start", "Update", "FixedUpdate", "LateUpdate" }, rec.Log);
    }

    [Fact]
    public void A_component_disabled_for_a_while_starts_once_when_first_enabled()
    {
        var (host, scene) = NewScene();
        var rec = scene.CreateObject("o").AddComponent<Recorder>();
        rec.Enabled = false;
        for (int i = 0; i < 3; i++) host.Step(0.02f);
        Assert.DoesNotContain("Start", rec.Log);

        rec.Enabled = true;
        host.Step(0.02f);
        rec.Enabled = false;
        host.Step(0.02f);
        rec.Enabled = true;
        host.Step(0.02f);

        Assert.Single(rec.Log, "Start");
        // Of the six frames only the fourth and the sixth found the component enabled, hence two
        // updates and a single Start.
        Assert.Equal(2, rec.Log.Count(e => e == "Update"));
    }

    [Fact]
    public void Template_instances_are_injected_before_awake_and_found_by_tag()
    {
        var (host, scene) = NewScene();
        string? seenAtAwake = null;
        scene.Injector = new FakeInjector("hello");
        var template = new Template("Ball", root =>
        {
            root.Tag = "Ball";
            var child = root.Scene.CreateObject("Trail", root);
            // The probe reports its injected field from inside Awake. If Awake ran as soon as the
            // component was added, before injection, the value seen would be null.
            child.AddComponent(new Probe(v => seenAtAwake = v));
        });
        var instance = scene.Instantiate(template);
        Assert.Equal("hello", seenAtAwake);
        Assert.Same(instance, scene.FindWithTag("Ball"));
        instance.Destroy();
        // No frame has passed since Destroy, so the tag lookup must skip objects still waiting for
        // their destruction.
        Assert.Null(scene.FindWithTag("Ball"));
    }

    [Fact]
    public void Objects_added_during_update_join_the_next_frame()
    {
        var (host, scene) = NewScene();
        Recorder? late = null;
        // The new Recorder is added while the host is in the middle of its update pass; it must
        // not be updated in that same pass.
        scene.CreateObject("spawner").AddComponent(new Spawner(() => late = scene.CreateObject("late").AddComponent<Recorder>()));
        host.Step(0.02f);
        Assert.NotNull(late);
        Assert.DoesNotContain("Update", late!.Log);
        host.Step(0.02f);
        Assert.Contains("Update", late.Log);
    }

    [Fact]
    public void Subscriptions_tied_to_an_object_end_when_it_is_destroyed()
    {
        var (host, scene) = NewScene();
        var value = new ObservableValue<int>(1);
        var seen = new List<int>();
        var obj = scene.CreateObject("listener");
        value.Subscribe(seen.Add).AddTo(obj);
        value.Value = 2;
        value.Value = 2; // same value: no notification
        obj.Destroy();
        // Carries out the pending destruction, which ends the subscription before the value
        // changes to 3.
        host.Step(0.02f);
        value.Value = 3;
        // The leading 1 is the value held at the time of subscribing: a new subscriber is told the
        // current value straight away.
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    private sealed class Spawner(Action spawn) : Component, IUpdatable
    {
        /// <summary>
        /// Limits the spawner to one object, so the second frame does not replace the one under
        /// test.
        /// </summary>
        private bool _done;
        public void Update()
        {
            if (_done) return;
            _done = true;
            spawn();
        }
    }

    private sealed class Probe(Action<string?> onAwake) : Component
    {
        [Inject] private string? _greeting = null;
        protected internal override void Awake() => onAwake(_greeting);
    }

    private sealed class FakeInjector(string greeting) : IInjector
    {
        public void InjectTree(SceneObject root)
        {
            // An object's own components are injected before those of its children, and the
            // recursion covers the whole tree.
            foreach (var c in root.Components) Inject(c);
            foreach (var ch in root.Children) InjectTree(ch);
        }

        public void Inject(object target)
        {
            // The field is looked up by its literal name, not by its attribute, so renaming it in
            // Probe means changing this string too. Targets without such a field yield null and
            // are skipped.
            var f = target.GetType().GetField("_greeting", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            f?.SetValue(target, greeting);
        }
    }
}
