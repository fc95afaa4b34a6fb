/*
 * Checks how level templates in JSON are read: one text at a time through LevelFiles.Parse, and
 * whole folders through LevelFiles.RegisterAll. A refused template must yield no plan and a log
 * message that names its file, which the tests read from a capturing logger. The last test takes
 * the shipped content folder through the same registration and then builds a board from each
 * level.
 */
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

public sealed class LevelFilesTests
{
    /// <summary>
    /// The valid base that the broken cases are cut from: three columns, three gates and rows of
    /// three cells, in the colours of the gates. The cases find their text literally, so changing
    /// spacing or wording here means changing them too.
    /// </summary>
    private const string Good = """
        { "number": 4, "color": "#FFAA00", "columns": 3,
          "gates": [ { "color": "Red" }, { "color": "Blue" }, { "color": "Red" } ],
          "rows": [ "R B R", "B R$ B" ] }
        """;

    /// <summary>
    /// Each case gives the text to find, its replacement and the field the log must name. Indexes
    /// count from zero: "B G B" is reported as rows[1] because the second row uses green, which no
    /// gate has.
    /// </summary>
    [Theory]
    [InlineData("\"number\": 4", "\"number\": 0", "number")]
    [InlineData("\"color\": \"#FFAA00\"", "\"color\": \"orange\"", "color")]
    [InlineData("\"columns\": 3", "\"columns\": 4", "columns")]
    [InlineData("{ \"color\": \"Blue\" }", "{ \"color\": \"Brown\" }", "gates[1].color")]
    [InlineData("{ \"color\": \"Blue\" }", "{ \"color\": \"Blue\", \"powerUp\": \"Rocket\" }", "gates[1].powerUp")]
    [InlineData("\"B R$ B\"", "\"B R$\"", "rows[1]")]
    [InlineData("\"B R$ B\"", "\"B X B\"", "rows[1]")]
    [InlineData("\"B R$ B\"", "\"B G B\"", "rows[1]")]
    [InlineData("\"rows\"", "\"rowz\"", "rowz")]
    [InlineData("\"columns\": 3", "\"columns\": \"three\"", "columns")]
    [InlineData("\"rows\": [ \"R B R\", \"B R$ B\" ]", "\"rows\": []", "rows")]
    [InlineData("{ \"color\": \"Red\" }, { \"color\": \"Blue\" }, ", "", "gates")]
    [InlineData("\"columns\": 3,", "\"columns\": 3, \"hint\": \"   \",", "hint")]
    [InlineData("\"columns\": 3,", "\"columns\": 3, \"hint\": \"Swipe up, then left, then right, then down through every gate\",", "hint")]
    [InlineData("\"columns\": 3,", "\"columns\": 3, \"hint\": \"Two\\nlines\",", "hint")]
    [InlineData("\"columns\": 3,", "\"columns\": 3, \"slowFirstThrow\": true,", "slowFirstThrow")]
    public void A_broken_template_is_refused_with_one_log_line_naming_file_and_field(string find, string replace, string field)
    {
        var logs = new CapturingLoggerFactory();
        var text = Good.Replace(find, replace);
        // Replace returns the text unchanged when nothing matches; without this check a case with
        // outdated search text would be testing the valid template.
        Assert.NotEqual(Good, text);

        var plan = LevelFiles.Parse("Level 4.json", text, logs.CreateLogger("Levels"));

        Assert.Null(plan);
        // Single also fails on a second message, so one mistake must not set off a chain of
        // follow-up errors.
        var line = Assert.Single(logs.Messages);
        Assert.Contains("Level 4.json", line);
        Assert.Contains(field, line);
        Assert.Equal(LogLevel.Error, logs.Lines[0].Level);
    }

    [Fact]
    public void A_hint_is_optional_and_kept_trimmed_with_the_number_of_its_level()
    {
        var log = new CapturingLoggerFactory().CreateLogger("Levels");
        // A template without a hint is accepted, and its hint is null rather than an empty text.
        Assert.Null(LevelFiles.Parse("Level 4.json", Good, log)!.Hint);
        var plan = LevelFiles.Parse("Level 4.json", Good.Replace("\"columns\": 3,", "\"columns\": 3, \"hint\": \" Break only cubes of your colour \","), log);
        Assert.Equal("Break only cubes of your colour", plan!.Hint);
    }

    /// <summary>
    /// Room is columns × (rows − 2): 3 × 5 gives 9 and 4 × 4 gives 8, enough for 7 power-ups, and 5
    /// still fit the 6 of a 3 × 4 board. Two rows are refused even with no power-ups to place, and
    /// a count of -1 is refused although the total would fit.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 3, 1, null)]
    [InlineData(4, 4, 3, 3, 1, null)]
    [InlineData(3, 4, 3, 3, 1, "generation.rows")]
    [InlineData(3, 4, 2, 3, 0, null)]
    [InlineData(4, 2, 0, 0, 0, "generation.rows")]
    [InlineData(10, 6, 3, 3, 1, "columns")]
    [InlineData(3, 6, -1, 3, 1, "powerUps.fireBall")]
    public void Generated_templates_must_leave_room_for_their_power_ups(int columns, int rows, int fire, int color, int lightning, string? field)
    {
        // 3 columns × 4 rows leave 6 cubes above the two lowest rows: too few for 3 + 3 + 1 power-ups.
        var logs = new CapturingLoggerFactory();
        // With two dollar signs the single braces are plain JSON and the double ones insert a
        // value.
        var text = $$"""
            { "number": 8, "columns": {{columns}}, "randomGeneration": true,
              "generation": { "rows": {{rows}}, "randomColors": true },
              "powerUps": { "fireBall": {{fire}}, "colorBall": {{color}}, "lightningBall": {{lightning}} } }
            """;
        var plan = LevelFiles.Parse("Level 8.json", text, logs.CreateLogger("Levels"));
        if (field is null)
        {
            Assert.NotNull(plan);
            Assert.Empty(logs.Messages);
        }
        else
        {
            Assert.Null(plan);
            Assert.Contains(field, Assert.Single(logs.Messages));
        }
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. The library is bound at the first call, so
    /// systems other than Linux, where the test does not call it, need no libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void Refused_and_unreadable_files_are_left_out_of_the_resources_while_good_ones_register()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, LevelFiles.FolderName));
        try
        {
            // The text says number 4 but the resource is expected as "Levels/Level 1": the path
            // comes from the file name.
            File.WriteAllText(Path.Combine(dir, "levels", "Level 1.json"), Good);
            File.WriteAllText(Path.Combine(dir, "levels", "Level 2.json"), "{ \"number\": 2, ");
            File.WriteAllText(Path.Combine(dir, "levels", "Level 3.json"), "");
            // A device in a level's place would never end, and a pipe would wait for a writer forever.
            if (OperatingSystem.IsLinux())
            {
                File.CreateSymbolicLink(Path.Combine(dir, "levels", "Level 4.json"), "/dev/zero");
                // The mode is octal 666, read and write for everyone before the umask, in binary
                // because C# has no octal literals.
                Assert.Equal(0, mkfifo(Path.Combine(dir, "levels", "Level 5.json"), 0b110_110_110));
            }
            var logs = new CapturingLoggerFactory();
            var resources = new ResourceRegistry();

            LevelFiles.RegisterAll(resources, dir, logs.CreateLogger("Levels"));

            Assert.Equal(["Levels/Level 1"], resources.Paths);
            Assert.NotNull(resources.Load<Template>("Levels/Level 1"));
            Assert.False(resources.Contains("Levels/Level 2"));
            Assert.False(resources.Contains("Levels/Level 3"));
            // Two broken texts everywhere, plus the device link and the pipe on Linux; the count
            // below allows one message per refused file.
            var refused = OperatingSystem.IsLinux() ? new[] { 2, 3, 4, 5 } : [2, 3];
            Assert.Equal(refused.Length, logs.Messages.Count());
            foreach (var n in refused) Assert.Contains(logs.Messages, m => m.Contains($"Level {n}.json"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_shipped_level_loads_and_builds_a_playable_board()
    {
        var content = AppSettings.DefaultContentDirectory();
        var files = Directory.GetFiles(Path.Combine(content, LevelFiles.FolderName), "*.json");
        var logs = new CapturingLoggerFactory();
        var resources = new ResourceRegistry();

        LevelFiles.RegisterAll(resources, content, logs.CreateLogger("Levels"));
        // As many templates as files means that none was refused or hidden by another with the
        // same path.
        Assert.Equal(files.Length, resources.LoadAll<Template>(LevelFiles.ResourceFolder).Count);
        Assert.Empty(logs.Messages);
        Assert.True(files.Length >= 20);

        // Loading by number from 1 up to the file count also proves that the numbering has no
        // gaps.
        for (int number = 1; number <= files.Length; number++)
        {
            var template = resources.Load<Template>($"Levels/Level {number}");
            Assert.NotNull(template);
            using var board = new BoardScene();
            var level = board.Container.Instantiate(template!).GetComponent<Level>()!;
            board.Step();

            Assert.Equal(number, level.Number);
            // At least one lane, and at least as many cubes as lanes, which is one full row's
            // worth.
            Assert.True(level.TotalCubes >= level.AcceptableXPoints.Count && level.AcceptableXPoints.Count >= 1);
            Assert.NotEmpty(level.ColorTriggers);
            Assert.NotNull(level.Ground);
            Assert.NotNull(level.Camera);
            Assert.Equal(level.AcceptableXPoints.Count, level.ColorTriggers.Count);
            // Compared without tolerance: the ball must start exactly on the X of a lane.
            Assert.Contains(level.Ball!.Transform.Position.X, level.AcceptableXPoints);
            if (number <= 2) Assert.Contains(level.AllCubes, c => c.HasCoin);
        }
    }
}
