/*
 * Runs the social manager over a scripted games service that lists each call and lets the test
 * decide when a sign-in or a score report is answered. The constructor first writes a settings
 * file naming the board into a temp folder of its own, then builds the manager over it, and
 * Dispose removes the folder. Each test calls Initialize, which leads to the service's Activate
 * and Authenticate, and settles the sign-in with CompleteSignIn. What is checked is then the
 * service's call list, the captured log or the values handed to callbacks.
 */
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>The social manager's guards, calls and log lines over a games service whose answers the test gives.</summary>
public sealed class SocialManagerTests : IDisposable
{
    private const string BoardId = "board.of.totals";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and Dispose can delete it whole.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
    private readonly CapturingLoggerFactory _logs = new();
    private readonly ScriptedGamesService _service = new();
    private readonly SocialManager _social;

    public SocialManagerTests()
    {
        Directory.CreateDirectory(_content);
        // The doubled braces are literal ones in an interpolated string: the file reads {
        // "LeaderboardId": "board.of.totals" }.
        File.WriteAllText(Path.Combine(_content, SocialSettings.FileName), $"{{ \"LeaderboardId\": \"{BoardId}\" }}");
        var settings = new AppSettings { DataDirectory = _content, ContentDirectory = _content };
        _social = new SocialManager(_service, settings, new Logger<SocialManager>(_logs));
    }

    public void Dispose() => Directory.Delete(_content, true);

    private List<string> Log => _logs.Messages.ToList();

    [Fact]
    public void Before_sign_in_completes_reports_and_loads_are_dropped_silently_and_later_reports_go_through()
    {
        _social.Initialize();
        Assert.Equal(["activate", "authenticate"], _service.Calls);

        // Starts as text because null is a real answer (an empty board), so even an unwanted
        // callback with null would show.
        string? best = "never called";
        _social.ReportScore(50);
        _social.LoadBestScore(s => best = s);
        _social.LoadScores(BoardId, _ => best = "called");
        Assert.Equal(["activate", "authenticate"], _service.Calls);
        Assert.Empty(Log);
        Assert.False(_social.IsAuthenticated.Value);

        _service.CompleteSignIn(true);
        Assert.True(_social.IsAuthenticated.Value);
        // The load asked for before sign-in is dropped for good, not held and answered once
        // sign-in succeeds.
        Assert.Equal("never called", best);

        _social.ReportScore(1200);
        Assert.Equal("report 1200 " + BoardId, _service.Calls[^1]);
        // The service holds each report's callback, so the test picks the result: true here, false
        // for the next report.
        _service.PendingReports.Dequeue()(true);
        _social.ReportScore(1_234_567, "other.board");
        _service.PendingReports.Dequeue()(false);
        Assert.Equal(
        [
            "Authenticated, checking achievements",
            "Reporting score 1200 on leaderboard " + BoardId, "Reported score successfully",
            "Reporting score 1234567 on leaderboard other.board", "Failed to report score",
        ], Log);
    }

    [Fact]
    public void A_failed_sign_in_stays_signed_out_while_the_board_screen_and_profiles_are_still_forwarded()
    {
        _social.Initialize();
        _service.CompleteSignIn(false);

        Assert.False(_social.IsAuthenticated.Value);
        Assert.Equal(["Failed to authenticate"], Log);
        _social.ReportScore(10);
        _social.Show();
        // The service answers this load at once, so a null callback invoked unguarded would throw
        // here.
        _social.LoadUsers(["a"], null!);
        Assert.Equal(["activate", "authenticate", "show " + BoardId, "users a"], _service.Calls);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "98,765", "12" }, "98,765")]
    public void The_best_score_is_the_first_entry_formatted_value_or_no_text_for_an_empty_board(string[] formatted, string? expected)
    {
        _social.Initialize();
        _service.CompleteSignIn(true);
        _service.Scores = formatted.Select(f => new ScoreEntry(f)).ToList();
        var answers = new List<string?>();

        _social.LoadBestScore(answers.Add);
        // A missing callback must be tolerated too. It adds nothing to the answers, so exactly one
        // is expected below.
        _social.LoadBestScore(null!);

        Assert.Equal([expected], answers);
        Assert.Equal("scores " + BoardId, _service.Calls[^1]);
    }

    private sealed class ScriptedGamesService : IGamesService
    {
        private Action<bool>? _signIn;
        public readonly List<string> Calls = new();
        public readonly Queue<Action<bool>> PendingReports = new();
        public List<ScoreEntry> Scores = new();

        public string LocalUserId => "me";
        public void Activate() => Calls.Add("activate");

        public void Authenticate(Action<bool> onComplete)
        {
            Calls.Add("authenticate");
            _signIn = onComplete;
        }

        /// <summary>
        /// Needs an earlier Authenticate call, which stores the callback; before that there is
        /// nothing to invoke and this throws.
        /// </summary>
        public void CompleteSignIn(bool success) => _signIn!(success);

        public void ReportScore(long score, string leaderboardId, Action<bool> onComplete)
        {
            Calls.Add($"report {score} {leaderboardId}");
            PendingReports.Enqueue(onComplete);
        }

        public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> onComplete)
        {
            Calls.Add("scores " + leaderboardId);
            onComplete(Scores);
        }

        public void LoadUsers(string[] ids, Action<IReadOnlyList<UserProfile>> onComplete)
        {
            Calls.Add("users " + string.Join(",", ids));
            onComplete([]);
        }

        public void ShowLeaderboard(string leaderboardId) => Calls.Add("show " + leaderboardId);
    }
}
