using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

public interface IGameController : IInitializable
{
    ObservableValue<bool> IsPlaying { get; }
    ObservableValue<int> Score { get; }
    EventStream<bool> OnComplete { get; }
    void NextLevel();
    void RestartLevel();
    /// <summary>Gives up the level being played (from the pause card): no score, the same level loaded again.</summary>
    void QuitLevel();

    /// <summary>The date of the daily board on screen; null while the numbered levels are played.</summary>
    DateOnly? Daily => null;

    /// <summary>Loads the daily board of a date in place of the level waiting for its tap.</summary>
    void StartDaily(DateOnly day) { }

    /// <summary>Leaves the daily board for the numbered levels.</summary>
    void LeaveDaily() { }
}

public interface ILevelController : IInitializable
{
    ObservableValue<Level?> Level { get; }
    ObservableValue<int> LevelNumber { get; }
    ObservableValue<int> Score { get; }
    ObservableValue<int> Coins { get; }
    ObservableValue<float> Progress { get; }

    /// <summary>The random source of the attempt on the board: every pick that can change how it plays draws from it.</summary>
    RandomSource Random { get; }

    /// <summary>The seed the next board loaded uses instead of a freshly drawn one; read (and cleared) by that load.</summary>
    ulong? NextSeed { get; set; }

    void InitLevel(int level);

    /// <summary>The date of the daily board being played, or null for a numbered level.</summary>
    DateOnly? Daily => null;

    /// <summary>Loads the daily board of a date, as <see cref="InitLevel"/> loads a numbered one.</summary>
    void InitDaily(DateOnly day) => InitLevel(day.Day);
}

/// <summary>The hint line of a teaching level: what to show under the start prompt, and on the card after a loss.</summary>
public interface ILevelHints : IInitializable
{
    /// <summary>The hint to show under the start prompt; null for none.</summary>
    ObservableValue<string?> MenuHint { get; }

    /// <summary>The hint to show for a moment after a loss; null when none shows.</summary>
    ObservableValue<string?> LossHint { get; }

    /// <summary>Whether the level that teaches this hint has been cleared once: its lesson is learnt.</summary>
    bool IsLearnt(LevelHint hint);
}

public interface IStateController
{
    void GoToState(IGameState state);
    void GoToState(IGameState state, StateSettings settings);
}

public interface IAnimationsController
{
    void PlayBurst(Vector3 position, Color color);
    void PlayCoins(Vector3 position);
    void PlayLightning(Vector3 position);
    void PlayFlares(Vector3 position);
}

/// <summary>
/// The game's sound effects. An implementation supplies only the clip set and the one-shot play; every effect
/// is one clip of the set at its own fixed volume.
/// </summary>
public interface IAudioManager : IInitializable
{
    AudioConfig Config { get; }
    void PlayOneShot(AudioClip? clip, float volume);
    /// <summary>Dips the music for a moment: a cube has broken.</summary>
    void DuckMusic();

    void PlayButton() => PlayOneShot(Config.Button, 0.3f);
    void PlayCoin() => PlayOneShot(Config.Coin, 1f);
    void PlayCoin2() => PlayOneShot(Config.Coin2, 1f);
    void PlayNitro() => PlayOneShot(Config.Nitro, 0.1f);
    void PlayFireBall() => PlayOneShot(Config.FireBall, 1f);
    void PlayJump() => PlayOneShot(Config.Jump, 1f);
    void PlayLightning() => PlayOneShot(Config.Lightning, 1f);
    void PlayElectricZap() => PlayOneShot(Config.ElectricZap, 1f);
    void PlayBreaking() => PlayOneShot(Config.Breaking, 1f);
    void PlayBreaking2() => PlayOneShot(Config.Breaking2, 1f);
    void PlayLevelPass() => PlayOneShot(Config.LevelPass, 1f);
    void PlayLose() => PlayOneShot(Config.Lose, 1f);
}

/// <summary>The clip set of the sound effects, one clip per effect.</summary>
public sealed class AudioConfig
{
    public AudioClip? Button { get; set; }
    public AudioClip? Coin { get; set; }
    public AudioClip? Coin2 { get; set; }
    public AudioClip? Nitro { get; set; }
    public AudioClip? FireBall { get; set; }
    public AudioClip? Jump { get; set; }
    public AudioClip? Lightning { get; set; }
    public AudioClip? ElectricZap { get; set; }
    public AudioClip? Breaking { get; set; }
    public AudioClip? Breaking2 { get; set; }
    public AudioClip? Lose { get; set; }
    public AudioClip? LevelPass { get; set; }
}

/// <summary>One line of a games-service leaderboard, as the service formats it.</summary>
public sealed record ScoreEntry(string FormattedValue, long Value = 0, string UserId = "");

/// <summary>A player's profile as the games service gives it.</summary>
public sealed record UserProfile(string Id, string UserName = "");

/// <summary>The games-service leaderboard of total scores.</summary>
public interface ISocialManager : IInitializable
{
    ObservableValue<bool> IsAuthenticated { get; }
    string Id { get; }
    void ReportScore(long score);
    void ReportScore(long score, string leaderboardID);
    /// <summary>Fired when the games service has answered a score report, kept or not: scores loaded from now on include it.</summary>
    EventStream OnScoreReported { get; }
    void Show();
    void LoadBestScore(Action<string?> callback);
    void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> callback);
    void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> callback);
}

/// <summary>Usage events: level start and end, city visits and built city objects.</summary>
public interface IAnalyticsManager : IInitializable
{
    void LevelStart(int level);
    void LevelComplete(int level, int score, bool success);
    void CityStart();
    void CityEnd();
    void NewCityItemBuilt();
}

/// <summary>Moves the player between the game scene and the city scene.</summary>
public interface IGameManager : IInitializable
{
    void OpenCity();
    void CloseCity();
}

/// <summary>Opens the game's web pages: contact, privacy policy, store.</summary>
public interface IWebManager
{
    /// <summary>Fired with the operation's name just before its page is opened.</summary>
    EventStream<string> OnFunctionCall { get; }
    void OpenContactUs();
    void OpenPrivacy();
    void OpenStore();
}
