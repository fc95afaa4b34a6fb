using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Records every level attempt: when a board is asked for it notes the board and the loop's timing, then keeps
/// the frame time and the sampled input of every frame until the attempt ends, and hands the finished replay to
/// the store. It only reads input, after every device has written it, so what it keeps is what the game saw.
/// </summary>
public sealed class ReplayRecorder : IInputObserver, IDisposable
{
    private readonly EngineHost _host;
    private readonly ReplayStore _store;
    private readonly IPrefsService _prefsService;
    private readonly ILogger _log;
    private readonly InputFrame _scratch = new();
    private const int FramesReserved = 4096;
    private readonly ISocialManager? _socialManager;
    private readonly LocalGamesService? _localGames;
    private readonly string _gamesService;
    private Replay? _recording;
    private InputFrame? _last;
    // What the replay's events last said; a frame that differs adds an event.
    private int _width, _height;
    private bool? _signedIn;
    private readonly AutoplaySession? _demo;
    private bool _demoPlays;

    public ReplayRecorder(EngineHost host, ReplayStore store, IPrefsService prefsService, ILogger<ReplayRecorder> log,
        AppSettings? settings = null, ISocialManager? socialManager = null, IGamesService? gamesService = null, AutoplaySession? demo = null)
    {
        _demo = demo;
        _socialManager = socialManager;
        _localGames = gamesService as LocalGamesService;
        _gamesService = settings is { Offline: true } || gamesService is null ? "offline" : _localGames is not null ? "local" : "online";
        _localGames?.NameCardOpened.Subscribe(NameCardOpened);
        _prefsService = prefsService;
        _host = host;
        _store = store;
        _log = log;
        host.AddInputObserver(this);
    }

    /// <summary>The file of the last attempt saved, if any.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>Fired with each replay once it is saved.</summary>
    public EventStream<Replay> Saved { get; } = new();

    /// <summary>A board has been asked for: the attempt on it starts here. An attempt still open is dropped.</summary>
    public void Begin(int level, string daily, ulong seed, bool blocked, bool overBoard, int coins, int totalScore)
    {
        var screen = _host.Platform.Screen;
        _recording = new Replay
        {
            GameVersion = GameVersion.Text,
            Level = level,
            Daily = daily,
            Seed = seed,
            StartKind = _host.Time.FrameCount == 0 ? ReplayStart.BeforeFirstFrame : overBoard ? ReplayStart.OverBoard : ReplayStart.SceneLoad,
            StartsBlocked = blocked,
            PrivacyAccepted = _prefsService.LoadBool(SavedKeys.PrivacyAccepted),
            CoinsBefore = coins,
            TotalScoreBefore = totalScore,
            ScreenWidth = screen.Width,
            ScreenHeight = screen.Height,
            Start = _host.CaptureTimeline(),
            GamesService = _gamesService,
        };
        _signedIn = null;
        _width = _height = 0;
        _demoPlays = false;
        // Room for a long level up front, so that recording costs no allocation in the frames of play.
        _recording.Frames.EnsureCapacity(FramesReserved);
        _last = null;
    }

    /// <summary>The attempt has ended; the replay is written.</summary>
    public void End(bool success, int score, int coins, string template)
    {
        var replay = _recording;
        if (replay is null) return;
        _recording = null;
        _last = null;
        replay.Template = template;
        replay.RecordedAt = DateTime.UtcNow;
        replay.Outcome = new ReplayOutcome(success, score, coins, replay.Frames.Count);
        if (replay.Frames.Count > ReplayCodec.MaxFrames)
        {
            _log.LogInformation("The attempt at {Kind} ran longer than a replay keeps; it is not saved", replay.Kind);
            LastSaved = null;
            return;
        }
        LastSaved = _store.Save(replay);
        if (LastSaved is not null)
        {
            _log.LogInformation("Replay of {Kind} saved as {File}", replay.Kind, Path.GetFileName(LastSaved));
            Saved.Fire(replay);
        }
    }

    /// <summary>Drops the attempt being recorded (the game scene was left before it ended).</summary>
    public void Abandon()
    {
        _recording = null;
        _last = null;
    }

    void IInputObserver.Sampled(InputState input)
    {
        // Every frame whose input is read after the board was asked for belongs to the attempt: with a panel's
        // button that starts with the next frame, with a scene that just loaded it is this one.
        var replay = _recording;
        if (replay is null) return;
        // An attempt left running for hours is not kept, so its frames need not be either.
        if (replay.Frames.Count > ReplayCodec.MaxFrames) return;
        NoteChanges(replay);
        input.CopyTo(_scratch);
        // Runs of unchanged input share one frame object, so an idle or held pointer costs nothing per frame.
        if (_last is null || !_last.Equals(_scratch)) _last = _scratch.Clone();
        replay.Frames.Add(new ReplayFrame(_host.Time.UnscaledDeltaTime, _last));
    }

    // The screen's size, the sign-in and the demo as this frame's input meets them; the first frame notes the
    // size and the sign-in, and a demo that plays.
    private void NoteChanges(Replay replay)
    {
        int frame = replay.Frames.Count;
        var screen = _host.Platform.Screen;
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            replay.Events.Add(new ReplayEvent(frame, ReplayChange.Screen, _width, _height));
        }
        bool signedIn = _socialManager?.IsAuthenticated.Value ?? false;
        if (signedIn != _signedIn)
        {
            _signedIn = signedIn;
            // Whether the name card comes before the board depends on the name having been chosen.
            bool named = signedIn && _localGames is { PlayerNameChosen: true };
            replay.Events.Add(new ReplayEvent(frame, ReplayChange.SignedIn, signedIn ? 1 : 0, named ? 1 : 0));
        }
        // While the demo plays, losing the focus pauses nothing and the leaderboard asks no name.
        bool demoPlays = _demo is { HandedOver: false };
        if (demoPlays != _demoPlays)
        {
            _demoPlays = demoPlays;
            replay.Events.Add(new ReplayEvent(frame, ReplayChange.Demo, demoPlays ? 1 : 0));
        }
    }

    // The field's first text is the player's own (or the system's user name), which a replay cannot know.
    private void NameCardOpened(string suggestion)
    {
        if (_recording is { } replay)
            replay.Events.Add(new ReplayEvent(Math.Max(0, replay.Frames.Count - 1), ReplayChange.NameCard, Text: suggestion));
    }

    public void Dispose() => _host.RemoveInputObserver(this);
}

/// <summary>The version of this build, as replays record it.</summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : "0";
}
