using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>One attempt of the novice at one level: whether it cleared it, and in how many real seconds of play.</summary>
public readonly record struct LevelAttempt(int Level, int Seed, bool Cleared, double Seconds, BoardShape Board);

/// <summary>The size of the board an attempt played: lanes, rows of cubes and power-ups on it at the start.</summary>
public readonly record struct BoardShape(int Columns, int Rows, int PowerUps)
{
    public static BoardShape Of(Level level)
    {
        int powerUps = 0;
        foreach (var cube in level.AllCubes)
            if (cube.PowerUpId != PowerUpId.None) powerUps++;
        foreach (var gate in level.ColorTriggers)
            if (gate.PowerUpId != PowerUpId.None) powerUps++;
        var columns = Math.Max(1, level.Columns);
        return new BoardShape(columns, (level.TotalCubes + columns - 1) / columns, powerUps);
    }
}

/// <summary>A level's row of the measured table.</summary>
public sealed record LevelMeasure(int Level, int Columns, int Rows, int PowerUps, int Runs, int Cleared, double MedianSeconds)
{
    public double ClearRate => Runs == 0 ? 0 : Cleared / (double)Runs;

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"level={Level} columns={Columns} rows={Rows} powerups={PowerUps} clear={ClearRate:0.00} median_s={MedianSeconds:0.0}");
}

/// <summary>
/// Measures how hard the levels are for a newcomer: plays each level many times with a <see cref="NovicePlayer"/>,
/// headless and in parallel, each attempt on a fresh game of its own with its own seed for the board and for
/// the player's slips, and checks the clear rates against the curve the levels are meant to follow.
/// </summary>
public static class LevelMeasurement
{
    /// <summary>An attempt still running after this much play counts as not cleared (the player gave up).</summary>
    public const double GiveUpSeconds = 240;

    private const float Frame = 1f / 60f;

    /// <summary>Levels a newcomer should clear almost always: the first lessons.</summary>
    public const int EasyUpTo = 4;
    public const double EasyClearRate = 0.90;
    /// <summary>The last lesson.</summary>
    public const int LastLesson = 8;
    public const double LastLessonClearRate = 0.60;
    /// <summary>From the level after the last lesson on, no level is more than this far below the one before.</summary>
    public const double MaxStep = 0.15;
    public const double MinClearRate = 0.15;

    /// <summary>
    /// The seed of a run's boards, the same for every level: run r of two levels that differ by a row draws the
    /// same gates and the same cubes for the rows they share, so the difference between their clear rates is the
    /// difference between the levels more than luck (common random numbers).
    /// </summary>
    public static int BoardSeedOf(int run) => unchecked(run * 104729 + 17);

    /// <summary>The seed of the novice's slips in one run of one level.</summary>
    public static int PlayerSeedOf(int level, int run) => unchecked(level * 7919 + run * 15485863 + 3);

    /// <summary>Plays one attempt of one level to its end, in a game of its own on a temporary data folder.</summary>
    public static LevelAttempt Attempt(string contentDirectory, int level, int seed, int playerSeed, NoviceLimits? limits = null,
        Microsoft.Extensions.Logging.ILoggerFactory? logs = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintfall-measure", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The board's draws (through the run's attempt seeds) and the player's slips are both seeded, each from its own seed.
            var settings = new AppSettings
            {
                DataDirectory = dataDir, ContentDirectory = contentDirectory, Offline = true, NoAnalytics = true, Seed = unchecked((ulong)seed),
            };
            using (var prefs = new PrefsService(settings, NullLogger<PrefsService>.Instance))
            {
                // Straight into the level: no privacy card, no first visit of the city in between.
                prefs.Save(SavedKeys.PrivacyAccepted, true);
                prefs.Save(SavedKeys.Game, new GameRepository { Level = level, CityPlayed = true });
                prefs.Flush();
            }

            using var app = new GameApp(settings, new Platform { LoggerFactory = logs ?? NullLoggerFactory.Instance });
            bool? ended = null;
            bool playing = false;
            BoardShape shape = default;
            double playedSeconds = 0;
            app.Host.Scenes.SceneLoaded.Subscribe(scene =>
            {
                if (scene.Name != GameApp.GameSceneName || app.Host.Scenes.CurrentContainer is not { } container) return;
                var player = container.Instantiate(NovicePlayer.Template(playerSeed, limits));
                var game = container.Resolve<IGameController>();
                game.IsPlaying.Subscribe(p =>
                {
                    if (p && !playing && container.Resolve<ILevelController>().Level.Value is { } board) shape = BoardShape.Of(board);
                    playing |= p;
                }).AddTo(player);
                game.OnComplete.Subscribe(success => ended ??= success).AddTo(player);
            });
            app.Start();
            int frames = 0;
            var maxFrames = (int)((GiveUpSeconds + 30) / Frame);
            while (ended is null && playedSeconds < GiveUpSeconds && frames++ < maxFrames)
            {
                app.Host.Input.BeginFrame();
                app.Step(Frame);
                if (playing) playedSeconds += Frame;
            }
            return new LevelAttempt(level, seed, ended == true, playedSeconds, shape);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Measures the levels <paramref name="from"/> to <paramref name="to"/>, <paramref name="runs"/> attempts each, spread over the cores.</summary>
    public static IReadOnlyList<LevelMeasure> Measure(string contentDirectory, int from, int to, int runs, int? parallelism = null,
        NoviceLimits? limits = null)
    {
        var jobs = new List<(int Level, int Run)>();
        for (int level = from; level <= to; level++)
        for (int run = 0; run < runs; run++)
            jobs.Add((level, run));
        var attempts = new LevelAttempt[jobs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism ?? Environment.ProcessorCount };
        Parallel.For(0, jobs.Count, options, i =>
        {
            var (level, run) = jobs[i];
            attempts[i] = Attempt(contentDirectory, level, BoardSeedOf(run), PlayerSeedOf(level, run), limits);
        });

        var table = new List<LevelMeasure>();
        for (int level = from; level <= to; level++)
        {
            var mine = attempts.Where(a => a.Level == level).ToList();
            var times = mine.Where(a => a.Cleared).Select(a => a.Seconds).Order().ToList();
            var median = times.Count == 0 ? 0 : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
            // A level without a template of its own plays a different one each time: the commonest shape stands for it.
            var shape = mine.GroupBy(a => a.Board).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault();
            table.Add(new LevelMeasure(level, shape.Columns, shape.Rows, shape.PowerUps, mine.Count, mine.Count(a => a.Cleared), median));
        }
        return table;
    }

    /// <summary>The levels of the table that leave the curve, each with why; empty when the table keeps to it.</summary>
    /// <param name="allowance">
    /// Slack for a table of few runs, whose rates wander by chance: each lower bound is eased by this much (0 for
    /// the full table).
    /// </param>
    /// <param name="stepAllowance">The same for the step between two levels, whose chance wander adds up from both.</param>
    public static List<string> CurveProblems(IReadOnlyList<LevelMeasure> table, double allowance = 0, double stepAllowance = 0)
    {
        var problems = new List<string>();
        LevelMeasure? previous = null;
        foreach (var m in table)
        {
            var rate = m.ClearRate;
            if (m.Level <= EasyUpTo && rate < EasyClearRate - allowance)
                problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, below {EasyClearRate:0%}"));
            if (m.Level == LastLesson && rate < LastLessonClearRate - allowance)
                problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, below {LastLessonClearRate:0%}"));
            if (m.Level > LastLesson)
            {
                if (rate < MinClearRate - allowance) problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, below {MinClearRate:0%}"));
                if (previous is { } p && p.Level == m.Level - 1 && p.ClearRate - rate > MaxStep + stepAllowance + 1e-9)
                    problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, {(p.ClearRate - rate) * 100:0} points below level {p.Level}"));
            }
            previous = m;
        }
        return problems;
    }

    /// <summary>The whole report: one line per level, then the verdict.</summary>
    public static string Report(IReadOnlyList<LevelMeasure> table)
    {
        var text = new StringBuilder();
        foreach (var m in table) text.AppendLine(m.Line());
        var problems = CurveProblems(table);
        if (problems.Count == 0) text.AppendLine("curve: ok");
        else foreach (var p in problems) text.AppendLine("curve: off: " + p);
        return text.ToString();
    }

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
