using System.Globalization;
using Tintfall;
using Tintfall.LevelMaker;

// Writes level files to the difficulty curve: for each level it draws a few kinds of board, sets each one's
// rows so that the novice player's clear rate falls in the level's band, and keeps the first that does. Each
// candidate is measured the way --measure-levels measures (the same seeds, the same runs), so a kept file is on
// the curve by the same reckoning. Run from anywhere in the repository:
//
//   dotnet run -c Release --project tools/Tintfall.LevelMaker -- [--from 25] [--to 100] [--runs 50] [--jobs 6]
//       [--seed 1] [--keep]
//
// --keep measures the files already there first and leaves those that are in their band. --layout only writes the
// files already there again in the maker's layout (after a change to it), measuring nothing.

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

int from = 25, to = 100, runs = 50, jobs = Math.Min(6, Environment.ProcessorCount), seed = 1;
bool keep = false, layoutOnly = false;
for (int i = 0; i < args.Length; i++)
{
    int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--from": from = Next(); break;
        case "--to": to = Next(); break;
        case "--runs": runs = Next(); break;
        case "--jobs": jobs = Next(); break;
        case "--seed": seed = Next(); break;
        case "--keep": keep = true; break;
        case "--layout": layoutOnly = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; see the head of Program.cs");
            return 2;
    }
}
if (from <= CurveMaker.LastLesson || to < from)
{
    Console.Error.WriteLine($"--from must be after the lessons (above {CurveMaker.LastLesson}) and --to at least --from");
    return 2;
}

var content = CurveMaker.FindContent();
if (layoutOnly)
{
    for (int level = from; level <= to; level++)
    {
        var path = Path.Combine(content, LevelFiles.FolderName, $"Level {level}.json");
        if (!File.Exists(path)) continue;
        var data = System.Text.Json.JsonSerializer.Deserialize<LevelData>(File.ReadAllText(path),
            new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        File.WriteAllText(path, Candidate.Text(data));
    }
    return 0;
}
var maker = new CurveMaker(content, runs, jobs, seed);
maker.Make(from, to, keep);
Console.WriteLine();
Console.Write(maker.Verdict(to));
return 0;

namespace Tintfall.LevelMaker
{
    /// <summary>Finds, measures and writes the levels.</summary>
    public sealed class CurveMaker(string content, int runs, int jobs, int seed)
    {
        public const int LastLesson = LevelMeasurement.LastLesson;
        private const int FamiliesPerLevel = 5;
        private const int TriesPerFamily = 8;
        private const int MaxRows = 48;
        public const int GuardRuns = 16;
        private const double GuardSlack = 0.15;
        private const double FreshSlack = 0.06;

        /// <summary>Rows-to-rate readings of every family measured so far, to start the next search near the mark.</summary>
        private readonly Dictionary<string, List<(int Rows, double Rate)>> _readings = new();
        private readonly string _scratch = Path.Combine(Path.GetTempPath(), "tintfall-levelmaker", Guid.NewGuid().ToString("N"));

        public string Levels => Path.Combine(content, LevelFiles.FolderName);

        /// <summary>The content folder of the repository this is run in.</summary>
        public static string FindContent()
        {
            for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tintfall.sln"))) return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("run this inside the repository (no Tintfall.sln above the current folder)");
        }

        public void Make(int from, int to, bool keep)
        {
            Family? previous = null;
            for (int level = from; level <= to; level++)
            {
                var band = CurvePlan.Band(level);
                var role = CurvePlan.RoleOf(level);
                var path = Path.Combine(Levels, $"Level {level}.json");
                if (keep && File.Exists(path))
                {
                    var (rate, guard, fresh) = Rates(level, File.ReadAllText(path));
                    if (rate >= band.Low && rate <= band.High && Holds(band, guard, fresh))
                    {
                        Say($"level {level} {role}: kept, clear {rate:0.00} in {band.Low:0.00}-{band.High:0.00}");
                        previous = null;
                        continue;
                    }
                }
                var (made, measured) = MakeOne(level, band, previous);
                File.WriteAllText(path, made.FileText());
                Say($"level {level} {role}: {made.Family} rows {made.Rows}: clear {measured:0.00} in {band.Low:0.00}-{band.High:0.00}"
                    + (measured >= band.Low && measured <= band.High ? "" : "  (closest found: OFF THE BAND)"));
                previous = made.Family;
            }
        }

        /// <summary>The first candidate in the band, or the closest one found when none is.</summary>
        private (Candidate, double) MakeOne(int level, (double Low, double High) band, Family? previous)
        {
            var random = new Random(seed * 1_000_003 + level * 7919);
            CurvePlan.Ideas.TryGetValue(level, out var idea);
            var families = idea is not null
                ? [Families.ShowingOf(idea.Name)]
                : Families.Draw(level, random, previous, FamiliesPerLevel);
            (Candidate Made, double Rate, double Miss)? best = null;
            foreach (var family in families)
            {
                var fileSeed = random.Next();
                int low = Math.Max(family.MinRows, (Families.MinCubes(level) + family.Columns - 1) / family.Columns), high = MaxRows;
                for (int t = 0; t < TriesPerFamily && low <= high; t++)
                {
                    var rows = Guess(family, band, low, high);
                    var candidate = new Candidate(level, family, rows, fileSeed, idea?.Hint);
                    var (rate, guard, fresh) = Rates(level, candidate.FileText());
                    Remember(family, rows, rate);
                    var miss = rate < band.Low ? band.Low - rate : rate > band.High ? rate - band.High : 0;
                    if (miss == 0 && !Holds(band, guard, fresh)) miss = 1e-3;
                    if (best is null || miss < best.Value.Miss) best = (candidate, rate, miss);
                    if (miss == 0) return (candidate, rate);
                    // More rows, more to break and more to get wrong: a board cleared too often grows, one cleared too seldom shrinks.
                    if (rate > band.High) low = rows + 1;
                    else high = rows - 1;
                }
            }
            return (best!.Value.Made, best.Value.Rate);
        }

        /// <summary>
        /// Rows to try next: read off the family's earlier readings where they straddle the band's middle, else a
        /// step from the nearest reading, kept inside what is still open.
        /// </summary>
        private int Guess(Family family, (double Low, double High) band, int low, int high)
        {
            var target = (band.Low + Math.Min(band.High, band.Low + 0.25)) / 2;
            int guess;
            if (!_readings.TryGetValue(family.Key, out var seen) || seen.Count == 0)
                guess = family.MinRows + 3;
            else
            {
                var above = seen.Where(s => s.Rate >= target).OrderByDescending(s => s.Rows).FirstOrDefault();
                var below = seen.Where(s => s.Rate < target).OrderBy(s => s.Rows).FirstOrDefault();
                if (above.Rows > 0 && below.Rows > 0 && below.Rows > above.Rows)
                    guess = (int)Math.Round(above.Rows + (below.Rows - above.Rows) * (above.Rate - target) / Math.Max(1e-6, above.Rate - below.Rate));
                else if (above.Rows > 0) guess = above.Rows + 2;
                else guess = below.Rows - 2;
            }
            return Math.Clamp(guess, low, high);
        }

        private void Remember(Family family, int rows, double rate)
        {
            if (!_readings.TryGetValue(family.Key, out var seen)) _readings[family.Key] = seen = new();
            seen.RemoveAll(s => s.Rows == rows);
            seen.Add((rows, rate));
        }

        /// <summary>
        /// Whether a level measured in its band also keeps near it on the test suite's guard (the first
        /// <see cref="GuardRuns"/> runs) and on as many fresh runs again, boards the choice was not made on: a level
        /// picked because the measured runs happened to favour it would drift off the curve on other boards.
        /// </summary>
        private static bool Holds((double Low, double High) band, double guard, double fresh) =>
            guard >= band.Low - GuardSlack && guard <= band.High + GuardSlack
            && fresh >= band.Low - FreshSlack && fresh <= band.High + FreshSlack;

        /// <summary>
        /// The novice's clear rate of one level file, measured as --measure-levels measures it; the rate of the
        /// first <see cref="GuardRuns"/> of those runs, which the test suite's guard plays; and the rate of as many
        /// runs again after them.
        /// </summary>
        private (double All, double Guard, double Fresh) Rates(int level, string fileText)
        {
            var folder = Path.Combine(_scratch, "content");
            var levels = Path.Combine(folder, LevelFiles.FolderName);
            if (!Directory.Exists(folder)) CopyContent(folder);
            foreach (var old in Directory.GetFiles(levels)) File.Delete(old);
            File.WriteAllText(Path.Combine(levels, $"Level {level}.json"), fileText);
            var played = LevelMeasurement.Play(folder, level, level, runs * 2, jobs);
            static double Rate(IEnumerable<LevelAttempt> a) => a.Count(x => x.Cleared) / (double)Math.Max(1, a.Count());
            return (Rate(played.Take(runs)), Rate(played.Take(GuardRuns)), Rate(played.Skip(runs)));
        }

        /// <summary>A scratch copy of the content (a level is played with the city and links it would have), levels left empty.</summary>
        private void CopyContent(string folder)
        {
            foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(content, file);
                if (relative.StartsWith(LevelFiles.FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                var target = Path.Combine(folder, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, true);
            }
            Directory.CreateDirectory(Path.Combine(folder, LevelFiles.FolderName));
        }

        /// <summary>The whole table from the first level to the last written, and its verdict.</summary>
        public string Verdict(int to) =>
            LevelMeasurement.Report(LevelMeasurement.Measure(content, 1, to, runs, jobs));

        private static void Say(string line) => Console.WriteLine(line);
    }
}
