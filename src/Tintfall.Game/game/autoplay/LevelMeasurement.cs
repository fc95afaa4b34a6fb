using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// One attempt of the novice at one level: whether it cleared it, in how many real seconds of play, and the coins
/// it broke on the way (kept whether or not the level was cleared).
/// </summary>
public readonly record struct LevelAttempt(int Level, int Seed, bool Cleared, double Seconds, BoardShape Board, int Coins = 0);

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
    /// <summary>From the level after the last lesson on, no level is below this.</summary>
    public const double MinClearRate = 0.20;
    /// <summary>A level cleared in fewer runs than this is a hard one...</summary>
    public const double HardClearRate = 0.45;
    /// <summary>...and the level after a hard one is a rest: cleared in at least this many.</summary>
    public const double RestClearRate = 0.60;
    /// <summary>Levels are judged in blocks of this many (1-10, 11-20, ...)...</summary>
    public const int BlockSize = 10;
    /// <summary>...whose median clear rate is no more than this below the block before.</summary>
    public const double MaxBlockStep = 0.15;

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
            int coins = 0;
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
                var levels = container.Resolve<ILevelController>();
                game.OnComplete.Subscribe(success =>
                {
                    if (ended is null) coins = levels.Coins.Value;
                    ended ??= success;
                }).AddTo(player);
                levels.Coins.Subscribe(c => { if (ended is null) coins = c; }).AddTo(player);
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
            return new LevelAttempt(level, seed, ended == true, playedSeconds, shape, coins);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Measures the levels <paramref name="from"/> to <paramref name="to"/>, <paramref name="runs"/> attempts each, spread over the cores.</summary>
    public static IReadOnlyList<LevelMeasure> Measure(string contentDirectory, int from, int to, int runs, int? parallelism = null,
        NoviceLimits? limits = null) => Tabulate(Play(contentDirectory, from, to, runs, parallelism, limits));

    /// <summary>
    /// Every attempt of the measurement: run r of each level of the range, in level order and then run order.
    /// </summary>
    public static LevelAttempt[] Play(string contentDirectory, int from, int to, int runs, int? parallelism = null,
        NoviceLimits? limits = null)
    {
        var jobs = new List<(int Level, int Run)>();
        for (int level = from; level <= to; level++)
        for (int run = 0; run < runs; run++)
            jobs.Add((level, run));
        var attempts = new LevelAttempt[jobs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism ?? Environment.ProcessorCount };
        // The long boards of the last levels go first, so that no core is left with one of them at the end.
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].Level).ToArray();
        Parallel.For(0, order.Length, options, k =>
        {
            var i = order[k];
            var (level, run) = jobs[i];
            attempts[i] = Attempt(contentDirectory, level, BoardSeedOf(run), PlayerSeedOf(level, run), limits);
        });
        return attempts;
    }

    /// <summary>One row a level of the attempts, in level order.</summary>
    public static IReadOnlyList<LevelMeasure> Tabulate(IEnumerable<LevelAttempt> attempts)
    {
        var table = new List<LevelMeasure>();
        foreach (var group in attempts.GroupBy(a => a.Level).OrderBy(g => g.Key))
        {
            var mine = group.ToList();
            var median = Median(mine.Where(a => a.Cleared).Select(a => a.Seconds));
            // A level without a template of its own plays a different one each time: the commonest shape stands for it.
            var shape = mine.GroupBy(a => a.Board).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault();
            table.Add(new LevelMeasure(group.Key, shape.Columns, shape.Rows, shape.PowerUps, mine.Count, mine.Count(a => a.Cleared), median));
        }
        return table;
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); 0 for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return 0;
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>The levels of the table that leave the curve, each with why; empty when the table keeps to it.</summary>
    /// <remarks>
    /// The first lessons are nearly always cleared and the last one mostly. From the level after it on the curve
    /// may rise and fall, as long as no level is a wall, every hard level is followed by a rest, and each block of
    /// ten levels is, taken as a whole (its median), not much harder than the block before.
    /// </remarks>
    /// <param name="allowance">
    /// Slack for a table of few runs, whose rates wander by chance: each bound on one level is eased by this much
    /// (0 for the full table); a level counts as hard only when it is below the hard mark by as much.
    /// </param>
    /// <param name="blockAllowance">The same for the step between two blocks' medians, which wander less.</param>
    public static List<string> CurveProblems(IReadOnlyList<LevelMeasure> table, double allowance = 0, double blockAllowance = 0)
    {
        var problems = new List<string>();
        var byLevel = table.ToDictionary(m => m.Level);
        foreach (var m in table)
        {
            var rate = m.ClearRate;
            if (m.Level <= EasyUpTo && rate < EasyClearRate - allowance)
                problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, below {EasyClearRate:0%}"));
            if (m.Level == LastLesson && rate < LastLessonClearRate - allowance)
                problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, below {LastLessonClearRate:0%}"));
            if (m.Level <= LastLesson) continue;
            if (rate < MinClearRate - allowance) problems.Add(Say($"level {m.Level} is cleared in {rate:0%} of runs, below {MinClearRate:0%}"));
            if (rate < HardClearRate - allowance && byLevel.TryGetValue(m.Level + 1, out var next) && next.ClearRate < RestClearRate - allowance)
                problems.Add(Say($"level {next.Level} is cleared in {next.ClearRate:0%} of runs, below {RestClearRate:0%} after the hard level {m.Level} ({rate:0%})"));
        }
        (int First, int Last, double Median)? before = null;
        foreach (var block in table.GroupBy(m => (m.Level - 1) / BlockSize).OrderBy(g => g.Key))
        {
            var first = block.Key * BlockSize + 1;
            var here = (First: first, Last: first + BlockSize - 1, Median: Median(block.Select(m => m.ClearRate)));
            if (before is { } b && b.Last == here.First - 1 && b.Median - here.Median > MaxBlockStep + blockAllowance + 1e-9)
                problems.Add(Say($"levels {here.First}-{here.Last} have a median clear rate of {here.Median:0%}, {(b.Median - here.Median) * 100:0} points below levels {b.First}-{b.Last} ({b.Median:0%})"));
            before = here;
        }
        return problems;
    }

    /// <summary>The median clear rate of each block of ten levels of the table, as "1-10 0.90".</summary>
    public static IEnumerable<string> BlockMedians(IReadOnlyList<LevelMeasure> table) =>
        table.GroupBy(m => (m.Level - 1) / BlockSize).OrderBy(g => g.Key)
            .Select(g => Say($"{g.Key * BlockSize + 1}-{g.Key * BlockSize + BlockSize} {Median(g.Select(m => m.ClearRate)):0.00}"));

    /// <summary>The whole report: one line per level, then the verdict.</summary>
    public static string Report(IReadOnlyList<LevelMeasure> table)
    {
        var text = new StringBuilder();
        foreach (var m in table) text.AppendLine(m.Line());
        text.AppendLine("blocks: " + string.Join(", ", BlockMedians(table)));
        var problems = CurveProblems(table);
        if (problems.Count == 0) text.AppendLine("curve: ok");
        else foreach (var p in problems) text.AppendLine("curve: off: " + p);
        return text.ToString();
    }

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
