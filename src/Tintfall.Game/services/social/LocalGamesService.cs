using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A games service that lives on this machine: the local player signs in a few frames after asking (or, when
/// the game runs offline, fails to), each player's best score per leaderboard is kept in leaderboard.json in the
/// data folder, and the leaderboard screen is an overlay drawn by the game itself. Completions arrive on the
/// main thread in a later frame, as a networked service's would.
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    /// <summary>Frames a sign-in takes to complete.</summary>
    public const int SignInFrames = 3;
    /// <summary>Frames any other request takes to answer.</summary>
    public const int ReplyFrames = 1;
    public const int TopCount = 10;

    private readonly AppSettings _settings;
    private readonly EngineClock _clock;
    private readonly DiContainer _diContainer;
    private readonly ILogger _log;
    private readonly SaveHealth? _saveHealth;
    private LeaderboardStore? _store;
    private bool _active;
    private bool _signedIn;
    private bool _signingIn;
    private readonly AutoplaySession? _demo;
    private SceneObject? _overlay;
    private SceneObject? _nameCard;
    // Played back, the name card opens with the texts it opened with when the attempt was recorded.
    private readonly Queue<string>? _recordedNames;

    public LocalGamesService(AppSettings settings, EngineClock clock, DiContainer diContainer, ILogger<LocalGamesService> log,
        SaveHealth? saveHealth = null, AutoplaySession? demo = null)
    {
        _saveHealth = saveHealth;
        _demo = demo;
        _settings = settings;
        _clock = clock;
        _diContainer = diContainer;
        _log = log;
        if (settings.Replay is { } replay)
        {
            _recordedNames = new Queue<string>();
            foreach (var e in replay.Events)
                if (e.Kind == ReplayChange.NameCard) _recordedNames.Enqueue(e.Text);
        }
    }

    /// <summary>Fired with the text the name card opens with, as it opens.</summary>
    public EventStream<string> NameCardOpened { get; } = new();

    /// <summary>A replay's demo: whether the demo player was playing at this point of the recorded attempt.</summary>
    public void PlayBackDemo(bool plays) => _replayedDemoPlays = plays;

    private bool _replayedDemoPlays;

    /// <summary>
    /// A replay's sign-in: the player was signed in (or out) at this point of the recorded attempt, with or without
    /// a chosen name. Played back, nothing else signs anyone in.
    /// </summary>
    public void PlayBackSignIn(bool signedIn, bool nameChosen)
    {
        _signedIn = signedIn;
        if (!signedIn) return;
        LocalUserId = Store.Player.Id;
        Store.Player.NameChosen = nameChosen;
    }

    public string LocalUserId { get; private set; } = "";

    /// <summary>The name the local player's scores go under.</summary>
    public string PlayerName => Store.Player.Name;

    /// <summary>Whether the player has chosen that name (until then the leaderboard asks for one first).</summary>
    public bool PlayerNameChosen => Store.Player.NameChosen;

    public bool IsSignedIn => _signedIn;

    /// <summary>Whether the board asks the player's name before it shows: signed in, none chosen yet, and not the demo playing.</summary>
    internal bool AsksNameFirst => _signedIn && !Store.Player.NameChosen && _demo is not { HandedOver: false } && !_replayedDemoPlays;

    /// <summary>The leaderboard screen while it is open.</summary>
    internal LeaderboardOverlay? ShownOverlay => _overlay is { IsDestroyed: false } o ? o.GetComponent<LeaderboardOverlay>() : null;

    // Read on first use, so a run that never signs in or shows a board never touches the file; a replay never does.
    private LeaderboardStore Store => _store ??= _settings.Replay is null
        ? new LeaderboardStore(_settings.DataDirectory, _log, _saveHealth)
        : LeaderboardStore.InMemory(_log);

    public void Activate() => _active = true;

    /// <summary>Waits until the leaderboard's changes so far are on disk; false when they could not be written in time.</summary>
    public bool FlushSaves(TimeSpan timeout) => _store?.Flush(timeout) ?? true;

    public void Dispose() => _store?.Dispose();

    public void Authenticate(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (_signedIn)
        {
            Reply(SignInFrames, () => onComplete(true));
            return;
        }
        if (_signingIn)
        {
            // A second request while one runs shares its outcome rather than signing in twice.
            Reply(SignInFrames, () => onComplete(_signedIn));
            return;
        }
        // A replay's sign-in comes from its recording (see PlayBackSignIn).
        if (_recordedNames is not null) return;
        _signingIn = true;
        Reply(SignInFrames, () =>
        {
            _signingIn = false;
            if (!_active) _log.LogWarning("Sign-in was asked of a games service that is not active");
            else if (_settings.Offline) _log.LogInformation("The games service is offline; the player stays signed out");
            else
            {
                _signedIn = true;
                LocalUserId = Store.Player.Id;
            }
            onComplete(_signedIn);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // Kept at once, so a game closed before the reply has still saved it.
        bool kept = _signedIn && !string.IsNullOrEmpty(leaderboardId);
        if (kept) Store.Submit(leaderboardId, score, DateTime.UtcNow);
        Reply(ReplyFrames, () => onComplete(kept));
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        IReadOnlyList<ScoreEntry> entries = _signedIn ? Entries(leaderboardId) : Array.Empty<ScoreEntry>();
        Reply(ReplyFrames, () => onComplete(entries));
    }

    public void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var profiles = new List<UserProfile>();
        if (_signedIn && ids is not null)
        {
            foreach (var id in ids)
                if (FindName(id) is { } name) profiles.Add(new UserProfile(id, name));
        }
        Reply(ReplyFrames, () => onComplete(profiles));
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (_overlay is { IsDestroyed: false } || _nameCard is { IsDestroyed: false }) return;
        // The board shows names, so a player who has not chosen one is asked first; the demo is not a player.
        if (AsksNameFirst)
        {
            AskName(then: () => ShowBoard(leaderboardId));
            return;
        }
        ShowBoard(leaderboardId);
    }

    /// <summary>Fired with the player's new name once it is saved.</summary>
    public EventStream<string> Renamed { get; } = new();

    /// <summary>Gives the local player this name on every board and saves it; false for a name the field would not take.</summary>
    public bool RenamePlayer(string name)
    {
        if (!PlayerNames.IsValid(name)) return false;
        Store.Rename(name);
        _log.LogInformation("The player's name is now {Name}", name);
        Renamed.Fire(name);
        return true;
    }

    /// <summary>
    /// Opens the name card; once a name is confirmed it is saved with the leaderboard and <paramref name="then"/>
    /// runs. Closed without a name, <paramref name="then"/> runs all the same (the board then shows the old name).
    /// </summary>
    public void AskName(Action? then = null)
    {
        if (_nameCard is { IsDestroyed: false }) return;
        _nameCard = _diContainer.Instantiate(PlayerNameCard.CreateTemplate());
        var card = _nameCard.GetComponent<PlayerNameCard>()!;
        // The game asks for no one's name: the field starts empty until a name has been chosen, then at that name.
        var suggestion = _recordedNames is not null
            ? (_recordedNames.TryDequeue(out var recorded) ? recorded : "")
            : Store.Player.NameChosen ? Store.Player.Name : "";
        NameCardOpened.Fire(suggestion);
        card.Ask(suggestion, name =>
        {
            RenamePlayer(name);
            then?.Invoke();
        }, onCancel: () => then?.Invoke());
    }

    private void ShowBoard(string leaderboardId)
    {
        // The persistent scene holds it, so it shows over either scene and survives a switch between them.
        _overlay = _diContainer.Instantiate(LeaderboardOverlay.CreateTemplate());
        var overlay = _overlay.GetComponent<LeaderboardOverlay>()!;
        if (!_signedIn)
        {
            overlay.ShowSignedOut();
            return;
        }
        overlay.RenameRequested.Subscribe(() => AskName(then: () =>
        {
            // Shown again with the new name in its rows.
            overlay.Close();
            ShowBoard(leaderboardId);
        })).AddTo(overlay);
        var ranked = Store.Ranked(leaderboardId);
        var rows = new List<LeaderboardRow>();
        LeaderboardRow? own = null;
        for (int i = 0; i < ranked.Count; i++)
        {
            var r = ranked[i];
            var row = new LeaderboardRow(i + 1, r.UserName, r.Value.FormatWithCommas(), r.UserId == LocalUserId);
            if (i < TopCount) rows.Add(row);
            if (row.IsLocalPlayer) own = row;
        }
        overlay.Show(rows, own);
    }

    private List<ScoreEntry> Entries(string leaderboardId)
    {
        var ranked = Store.Ranked(leaderboardId);
        var entries = new List<ScoreEntry>(ranked.Count);
        foreach (var r in ranked) entries.Add(new ScoreEntry(r.Value.FormatWithCommas(), r.Value, r.UserId));
        return entries;
    }

    private string? FindName(string id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (id == Store.Player.Id) return Store.Player.Name;
        return Store.FindUserName(id);
    }

    private void Reply(int frames, Action action) => Timers.AfterFrames(_clock, frames, action);
}

/// <summary>One line of the leaderboard screen.</summary>
internal sealed record LeaderboardRow(int Rank, string Name, string Score, bool IsLocalPlayer);
