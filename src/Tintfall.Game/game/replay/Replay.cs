using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// One recorded level attempt: which board it was (level or daily date, template, seed), where the loop's timing
/// stood when the board was asked for, and per frame the real frame time and the input the game sampled; then how
/// it ended. Played back on the same build it plays out exactly the same.
/// </summary>
public sealed class Replay
{
    /// <summary>The file format this build writes; it reads this one and older ones.</summary>
    public const int CurrentFormat = 2;

    public int Format = CurrentFormat;
    public string GameVersion = "";
    public DateTime RecordedAt;
    public int Level;
    public string Template = "";
    /// <summary>The daily board's date ("yyyy-MM-dd"), or empty for a numbered level.</summary>
    public string Daily = "";
    public ulong Seed;
    /// <summary>How the board was asked for, which a replay repeats so that the board comes in at the same point of a frame.</summary>
    public ReplayStart StartKind;
    /// <summary>Whether taps were still held off when the board was asked for (the 0.5 s after a panel's button).</summary>
    public bool StartsBlocked;
    /// <summary>Whether the privacy message had been accepted: if not, its panel covered the screen at the start.</summary>
    public bool PrivacyAccepted;
    /// <summary>The coin balance and total score the screen showed when the attempt began; a replay shows the same.</summary>
    public int CoinsBefore;
    public int TotalScoreBefore;
    public int ScreenWidth;
    public int ScreenHeight;
    public Timeline Start;
    /// <summary>Which games service the game had ("local", "online", "offline"): what RANKS showed.</summary>
    public string GamesService = "";
    public readonly List<ReplayFrame> Frames = new();
    /// <summary>What changed around the input as the attempt went on (screen size, sign-in, name card), in frame order.</summary>
    public readonly List<ReplayEvent> Events = new();
    public ReplayOutcome Outcome;

    public bool IsDaily => Daily.Length > 0;

    /// <summary>What the attempt was, for file names and the log: "level-5" or "daily-2026-12-24".</summary>
    public string Kind => IsDaily ? "daily-" + Daily : "level-" + Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>How an attempt's board was asked for.</summary>
public enum ReplayStart : byte
{
    /// <summary>By the game scene the run opened with, before the first frame.</summary>
    BeforeFirstFrame,
    /// <summary>By a game scene that loaded over frames (back from the city); no board was on screen.</summary>
    SceneLoad,
    /// <summary>In place of a board on screen (a panel's button): the new board comes in the next frame.</summary>
    OverBoard,
}

/// <summary>What a <see cref="ReplayEvent"/> says changed.</summary>
public enum ReplayChange : byte
{
    /// <summary>The game's screen became <c>A</c> × <c>B</c> pixels.</summary>
    Screen = 1,
    /// <summary>The player became signed in (<c>A</c> 1) or out (<c>A</c> 0) to the games service; <c>B</c> 1 if they had chosen their name.</summary>
    SignedIn = 2,
    /// <summary>The name card opened with <c>Text</c> in its field.</summary>
    NameCard = 3,
    /// <summary>The demo player played (<c>A</c> 1) or had handed the game over (<c>A</c> 0).</summary>
    Demo = 4,
}

/// <summary>
/// Something outside the input that changed how the game read it, from frame <see cref="Frame"/> of the attempt on
/// (the frame whose input it came before, or for a name card the frame that opened it).
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayChange Kind, int A = 0, int B = 0, string Text = "");

/// <summary>One frame of a replay: the real frame time the loop was given and the input it sampled.</summary>
public readonly record struct ReplayFrame(float Delta, InputFrame Input);

/// <summary>How an attempt ended: completed or lost, its level score and coins, and its length in frames.</summary>
public readonly record struct ReplayOutcome(bool Success, int Score, int Coins, int Frames)
{
    public string Word => Success ? "completed" : "lost";

    /// <summary>Whether this attempt beats another as the best of its board: a clear over a loss, then the higher score.</summary>
    public bool Beats(ReplayOutcome other) =>
        Success != other.Success ? Success : Score > other.Score;
}
