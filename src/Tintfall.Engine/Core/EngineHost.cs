using Microsoft.Extensions.Logging;
using R3;

namespace Tintfall.Engine;

/// <summary>The frame provider and the two clocks (scaled game time and real time) that drive R3.</summary>
public sealed class EngineClock
{
    /// <param name="time">The loop's frame times; frame callbacks then count frames as the loop does.</param>
    /// <param name="faults">Where failing frame callbacks and timers are reported; without, R3's handler.</param>
    public EngineClock(GameTime? time = null, EngineFaults? faults = null)
    {
        Faults = faults;
        Frames = new LoopFrameProvider(time, faults);
        Scaled = new LoopTimeProvider(faults: faults);
        Real = new LoopTimeProvider(faults: faults);
    }

    public EngineFaults? Faults { get; }

    public LoopFrameProvider Frames { get; }
    public LoopTimeProvider Scaled { get; }
    public LoopTimeProvider Real { get; }
}

/// <summary>
/// Owns the frame loop, the application root, the scene manager and the persistent scene (objects that
/// outlive scene changes, such as the audio view and the loading view). One frame is one <see cref="Step"/>;
/// the order of a frame is written down there.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(Platform? platform = null)
    {
        Platform = platform ?? new Platform();
        LoggerFactory = Platform.LoggerFactory;
        Faults = new EngineFaults(this);
        Clock = new EngineClock(Time, Faults);
        Scenes = new SceneManager(this);
        PersistentScene = new Scene(this, "Persistent");
    }

    public Platform Platform { get; }
    public ILoggerFactory LoggerFactory { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public ResourceRegistry Resources { get; } = new();
    public EngineClock Clock { get; }

    /// <summary>Where exceptions from component hooks, physics callbacks, frame callbacks and timers go.</summary>
    public EngineFaults Faults { get; }
    public SceneManager Scenes { get; }

    /// <summary>The cards shown over the game that take the keyboard and gamepad (see <see cref="ModalCards"/>).</summary>
    public ModalCards Modals { get; } = new();

    /// <summary>Objects that survive scene changes; injected from the application root.</summary>
    public Scene PersistentScene { get; }

    public DiContainer? RootContainer { get; private set; }

    /// <summary>Tests set this so that a failing component or callback fails the test instead of being logged.</summary>
    public bool RethrowComponentExceptions { get; set; }

    private readonly List<IInputSource> _inputSources = new();

    /// <summary>Adds a device that feeds input from inside the loop (see <see cref="IInputSource"/>).</summary>
    public void AddInputSource(IInputSource source)
    {
        if (!_inputSources.Contains(source)) _inputSources.Add(source);
    }

    public void RemoveInputSource(IInputSource source) => _inputSources.Remove(source);

    private readonly List<IInputObserver> _inputObservers = new();

    /// <summary>Adds a reader of each frame's input once every device has written it (see <see cref="IInputObserver"/>).</summary>
    public void AddInputObserver(IInputObserver observer)
    {
        if (!_inputObservers.Contains(observer)) _inputObservers.Add(observer);
    }

    public void RemoveInputObserver(IInputObserver observer) => _inputObservers.Remove(observer);

    /// <summary>The loop's timing as it stands now.</summary>
    public Timeline CaptureTimeline() => new(
        Time.TimeSinceStart, Time.RealTimeSinceStart, Time.FixedAccumulator, Time.DeltaTime, Time.UnscaledDeltaTime,
        Time.TimeScale, Clock.Scaled.State, Clock.Real.State);

    /// <summary>Puts the loop's timing back to a captured moment; the rest of the frame runs on from there.</summary>
    public void RestoreTimeline(in Timeline timeline)
    {
        Time.Restore(timeline);
        Clock.Scaled.Restore(timeline.Scaled);
        Clock.Real.Restore(timeline.Real);
    }

    public Scene? CurrentScene => Scenes.Current;

    /// <summary>
    /// Raised once at the very end of every frame, after destruction and before drawing: the place for work that
    /// gathers the whole frame's changes, such as saving them together.
    /// </summary>
    public event Action? FrameEnded;

    /// <summary>Builds the application root from its installer and initializes its services.</summary>
    public DiContainer BuildRoot(Installer installer)
    {
        if (RootContainer is not null) throw new InvalidOperationException("The application root is built once.");
        RootContainer = DiContainer.CreateRoot(this, installer);
        RootContainer.InitializeAll();
        return RootContainer;
    }

    /// <summary>Whether a screen point lies over an interface element of any loaded scene.</summary>
    public bool IsPointerOverUi(System.Numerics.Vector2 screenPoint) =>
        PersistentScene.Ui.HitTest(screenPoint) || (Scenes.Current?.Ui.HitTest(screenPoint) ?? false);

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds. The order of a frame, the one place it is written down
    /// (in every phase the persistent scene runs before the current one, except the physics step, where the
    /// current scene's world steps first):
    /// <list type="number">
    /// <item>Input sampling, before <see cref="Step"/>: the host program writes the real devices into <see cref="Input"/>.</item>
    /// <item>Frame start: the frame's real and game time (none while the current scene is paused).</item>
    /// <item>Scene loads: a load in progress counts one frame. The current scene is replaced here (the old scene's
    /// objects destroyed and its services disposed; the new scene built, its objects awake and its services
    /// initialized): on the load's last frame, or, for a load of three frames or more, spread over its last frames:
    /// the objects built held back, the old scene torn down and the new one made current but covered (not drawn),
    /// its objects woken and its services initialized, and the showing on the last (see <see cref="SceneManager"/>).</item>
    /// <item>Input sources (<see cref="IInputSource"/>: the demo player, a replay) write their input, then input
    /// observers (<see cref="IInputObserver"/>: the replay recorder) read the frame's final input.</item>
    /// <item>Interface input: the modal cards take their keys and gamepad buttons, then the pointer is dispatched,
    /// persistent canvas first; every button and toggle handler runs here.</item>
    /// <item><c>Start</c> of the components that became active and enabled since the last Start phase (a routine begun there runs
    /// up to its first wait).</item>
    /// <item><c>Update</c>, then the frame callbacks (<see cref="Timers.EveryFrame"/>, <see cref="Timers.NextFrame"/>,
    /// <see cref="Timers.AfterFrames"/> and the <see cref="FrameWatch"/>es).</item>
    /// <item>Routines whose wait is over.</item>
    /// <item>Fixed steps, as many 0.02 s steps as the game time owes: <c>FixedUpdate</c>, then the physics step,
    /// whose collision and trigger callbacks run once the step's contacts are resolved.</item>
    /// <item><c>LateUpdate</c>.</item>
    /// <item>Tweens (a paused scene's game-time tweens wait), then timers (<see cref="Timers.After"/>,
    /// <see cref="Timers.Interval"/> and the game's <c>SecondsTimer</c>s over them): the game-time clock advances,
    /// then the real-time clock, each firing its due timers in due-time order.</item>
    /// <item>End-of-frame destruction: <c>OnDisable</c>/<c>OnDestroy</c> of what was destroyed this frame.</item>
    /// <item><see cref="FrameEnded"/>: the frame's saves are committed and the pause keys read.</item>
    /// <item>Draw, after <see cref="Step"/>: the host program's renderer draws the scenes as the frame left them (a
    /// covered scene not yet).</item>
    /// </list>
    /// A paused current scene skips Update, routines, fixed steps, LateUpdate and game-time tweens; its interface,
    /// Start, real-time tweens, destruction and the persistent scene go on. Exceptions from any phase go to
    /// <see cref="Faults"/> and the frame goes on.
    /// </summary>
    public void Step(float realDelta)
    {
        Faults.MakeCurrent();
        // A paused scene's frame is one the game never sees: no game time, nothing of its own runs.
        Time.BeginFrame(realDelta, paused: Scenes.Current is { IsPaused: true });
        Scenes.Tick();
        var current = Scenes.Current;
        var persistent = PersistentScene;
        var running = current is { IsPaused: true } ? null : current;

        for (int i = 0; i < _inputSources.Count; i++) _inputSources[i].Feed(Input);
        for (int i = 0; i < _inputObservers.Count; i++) _inputObservers[i].Sampled(Input);

        Modals.ProcessInput(Input);
        persistent.Ui.ProcessInput();
        current?.Ui.ProcessInput();

        persistent.RunStart();
        current?.RunStart();

        persistent.RunUpdate();
        running?.RunUpdate();
        Clock.Frames.Tick();

        persistent.Routines.Tick();
        running?.Routines.Tick();

        int steps = 0;
        while (Time.FixedAccumulator >= GameTime.FixedDeltaTime - 1e-7)
        {
            Time.FixedAccumulator -= GameTime.FixedDeltaTime;
            if (++steps > Time.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }
            Time.InFixedStep = true;
            persistent.RunFixedUpdate();
            running?.RunFixedUpdate();
            running?.Physics.Step(GameTime.FixedDeltaTime);
            persistent.Physics.Step(GameTime.FixedDeltaTime);
            Time.InFixedStep = false;
        }

        persistent.RunLateUpdate();
        running?.RunLateUpdate();

        persistent.Tweens.Tick();
        current?.Tweens.Tick(onlyUnscaled: running is null);
        Clock.Scaled.Advance(Time.DeltaTime);
        Clock.Real.Advance(Time.UnscaledDeltaTime);

        persistent.RunEndOfFrameDestruction();
        current?.RunEndOfFrameDestruction();

        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Faults.Report(e, "A frame-end handler"); }
    }

    public void Dispose()
    {
        Scenes.UnloadCurrent();
        RootContainer?.Dispose();
        PersistentScene.Unload();
        Modals.Clear();
        Faults.Retire();
    }
}
