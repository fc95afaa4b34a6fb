using System.Globalization;
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Plays a recorded attempt back: the game controller asks it which board to load and tells it when the board is
/// asked for, at which point the loop's timing is put back where the recording began; from the next frame on it
/// replaces the frame's input with the recorded one and tells the host how long each frame was. Real devices are
/// ignored while it plays. When the level ends it compares the outcome with the recorded one.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IDisposable
{
    private static readonly InputFrame Idle = new() { Mouse = 1 << InputFrame.MousePresentBit };

    private readonly EngineHost _host;
    private readonly InputFrame _scaled = new();
    private bool _begun;
    private bool _beganInFeed;
    private bool _feeding;
    private int _fed;
    private Action? _restart;
    private readonly ISocialManager? _socialManager;
    private readonly LocalGamesService? _localGames;
    private int _nextEvent;
    // The recorded screen's size at the frame played.
    private int _width, _height;

    /// <summary>Frames a replay that starts over a board lets the board it stands on settle in.</summary>
    public const int WarmUpFrames = 3;

    public ReplayPlayer(EngineHost host, AppSettings settings, ISocialManager? socialManager = null, IGamesService? gamesService = null)
    {
        _host = host;
        _socialManager = socialManager;
        _localGames = gamesService as LocalGamesService;
        Replay = settings.Replay ?? throw new InvalidOperationException("There is no replay to play.");
        _width = Replay.ScreenWidth;
        _height = Replay.ScreenHeight;
        host.AddInputSource(this);
    }

    public Replay Replay { get; }

    /// <summary>The board to play: the recorded level number, or the daily date.</summary>
    public int Level => Replay.Level;
    public DateOnly? Daily => Replay.IsDaily && DateOnly.TryParseExact(Replay.Daily, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    public bool HasBegun => _begun;

    /// <summary>Whether the demo player was playing at the frame played (it had not handed the game over yet).</summary>
    public bool DemoPlays { get; private set; }

    /// <summary>Frames of the attempt played so far.</summary>
    public int Frame => _fed;

    /// <summary>The outcome played back, once the level has ended.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    public bool Matches => Outcome is { } o && o == Replay.Outcome;

    /// <summary>Over when the level ended, or when the recorded frames ran out a while ago without an end.</summary>
    public bool IsOver => Outcome is not null || (HasBegun && Frame > Replay.Frames.Count + 2);

    /// <summary>
    /// Whether a request for a board is the recorded attempt's. An attempt recorded over a board on screen starts
    /// only once a board stands there: the first board of the replay is loaded to be replaced.
    /// </summary>
    public bool IsAttemptRequest(bool overBoard) => !HasBegun && (Replay.StartKind != ReplayStart.OverBoard || overBoard);

    /// <summary>How to ask for the board again, for an attempt that started over one; the game controller gives it.</summary>
    public void OnRestart(Action restart) => _restart = restart;

    /// <summary>The board is being asked for: the attempt starts here, at the recorded moment of the loop.</summary>
    public void Begin()
    {
        _host.RestoreTimeline(Replay.Start);
        _begun = true;
        _beganInFeed = _feeding;
    }

    /// <summary>The level has ended with this outcome.</summary>
    public void Finish(bool success, int score, int coins)
    {
        if (Outcome is not null || !HasBegun) return;
        Outcome = new ReplayOutcome(success, score, coins, Frame);
    }

    /// <summary>The real frame time to run the coming frame with.</summary>
    public float NextDelta()
    {
        if (!HasBegun) return Replay.StartKind == ReplayStart.SceneLoad ? Replay.Start.UnscaledDeltaTime : 1f / 60f;
        return _fed < Replay.Frames.Count ? Replay.Frames[_fed].Delta : 1f / 60f;
    }

    void IInputSource.Feed(InputState input)
    {
        // Where a panel's button asked for the board, the request comes at the same point of a frame from here;
        // that frame's input was read before the request, so it is not the attempt's.
        if (!HasBegun && Replay.StartKind == ReplayStart.OverBoard && _host.Time.FrameCount > WarmUpFrames)
        {
            _feeding = true;
            try { _restart?.Invoke(); }
            finally { _feeding = false; }
            if (_beganInFeed)
            {
                input.Load(Idle);
                return;
            }
        }
        if (!HasBegun || Outcome is not null || _fed >= Replay.Frames.Count)
        {
            // Past the end the frames still count, so a replay that never ends is seen to run over.
            if (HasBegun && Outcome is null) _fed++;
            input.Load(Idle);
            return;
        }
        PlayEvents(_fed);
        input.Load(ToThisScreen(Replay.Frames[_fed++].Input));
    }

    // What changed around the input before this frame: the screen, the sign-in. A name card's text is taken by the
    // games service when the card opens.
    private void PlayEvents(int frame)
    {
        var events = Replay.Events;
        for (; _nextEvent < events.Count && events[_nextEvent].Frame <= frame; _nextEvent++)
        {
            var e = events[_nextEvent];
            switch (e.Kind)
            {
                case ReplayChange.Screen:
                    _width = e.A;
                    _height = e.B;
                    // Without a window the game's screen is the recorded one; a window keeps its own (see ToThisScreen).
                    if (_host.Platform.Screen is FixedScreen fixedScreen)
                    {
                        fixedScreen.Width = e.A;
                        fixedScreen.Height = e.B;
                    }
                    break;
                case ReplayChange.Demo:
                    DemoPlays = e.A != 0;
                    _localGames?.PlayBackDemo(DemoPlays);
                    break;
                case ReplayChange.SignedIn:
                    _localGames?.PlayBackSignIn(e.A != 0, e.B != 0);
                    if (_socialManager is not null) _socialManager.IsAuthenticated.Value = e.A != 0;
                    break;
            }
        }
    }

    // A window of another size than the recording's: pointers land on the same spot of the picture.
    private InputFrame ToThisScreen(InputFrame frame)
    {
        var screen = _host.Platform.Screen;
        if (screen.Width == _width && screen.Height == _height) return frame;
        var scale = new Vector2(screen.Width / (float)_width, screen.Height / (float)_height);
        _scaled.CopyFrom(frame);
        _scaled.MousePosition = frame.MousePosition * scale;
        for (int i = 0; i < _scaled.Touches.Count; i++)
            _scaled.Touches[i] = _scaled.Touches[i] with { Position = _scaled.Touches[i].Position * scale };
        return _scaled;
    }

    /// <summary>The most a replay may take to play through headless, however long it claims to be.</summary>
    public static readonly TimeSpan MinimumBudget = TimeSpan.FromMinutes(1);

    /// <summary>Time a headless run may take: the attempt's own length, and never less than <see cref="MinimumBudget"/>.</summary>
    public TimeSpan Budget
    {
        get
        {
            double seconds = 0;
            foreach (var f in Replay.Frames) seconds += f.Delta;
            return TimeSpan.FromSeconds(Math.Max(MinimumBudget.TotalSeconds, Math.Min(seconds, TimeSpan.FromHours(1).TotalSeconds)));
        }
    }

    /// <summary>
    /// Steps the game at the recorded frame times, as fast as it goes, until the attempt is over, <paramref name="stop"/>
    /// says so or the <see cref="Budget"/> runs out; false in the last case.
    /// </summary>
    public bool PlayToEnd(GameApp app, Action<GameApp>? afterStep = null, Func<bool>? stop = null, TimeSpan? budget = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var limit = budget ?? Budget;
        // A replay whose board is never asked for (a scene that will not load) must not run forever.
        for (long frame = 0; !IsOver && (HasBegun || frame < 600); frame++)
        {
            if (stop?.Invoke() == true) return true;
            if ((frame & 63) == 0 && clock.Elapsed > limit) return false;
            app.Host.Input.BeginFrame();
            app.Step(NextDelta());
            afterStep?.Invoke(app);
        }
        return true;
    }

    /// <summary>The line a headless replay prints.</summary>
    public string SummaryLine() => new ReplayResult(Replay, Outcome, Frame).SummaryLine();

    public void Dispose() => _host.RemoveInputSource(this);
}
