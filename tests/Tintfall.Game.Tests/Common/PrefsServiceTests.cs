/*
 * Checks PrefsService against real files. Values go out through Save, and prefs.json is then read
 * either raw, through the PrefsFile helper, or by a second service that plays the next run of the
 * game. Open and PrefsPath drive this: both flush the services opened so far before a test looks
 * at the disk. Damaged content is written into the folder before Open, so that the new service
 * starts on it. The services of a test share one capturing logger, so log counts cover its runs
 * together.
 */
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class PrefsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// prefs.json or log lines.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
    private readonly CapturingLoggerFactory _logs = new();

    public PrefsServiceTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The services of the running test, oldest first. Open and PrefsPath flush them and Dispose
    /// closes them; one built without Open would miss both.
    /// </summary>
    private readonly List<PrefsService> _opened = new();

    /// <summary>
    /// A service over the data folder as it is now, as on a fresh start of the game. The one opened before it
    /// is flushed first, as a game that quit would have done.
    /// </summary>
    private PrefsService Open()
    {
        foreach (var earlier in _opened) earlier.Flush();
        var prefs = new PrefsService(new AppSettings { DataDirectory = _dir, ContentDirectory = _dir }, new Logger<PrefsService>(_logs));
        _opened.Add(prefs);
        return prefs;
    }

    /// <summary>prefs.json once everything saved so far has been written.</summary>
    private string PrefsPath
    {
        // Reading this property has a side effect: it flushes. Before the first Open the list is
        // empty and it yields just the path, which is how tests plant a damaged file. An unchanged
        // store must write nothing here, or the checks for a missing prefs.json would fail.
        get
        {
            foreach (var prefs in _opened) prefs.Flush();
            return Path.Combine(_dir, "prefs.json");
        }
    }

    public void Dispose()
    {
        foreach (var prefs in _opened) prefs.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The starting 9 matters: saved values 1 and 2 must read back as [1, 2], so loading has to
    /// replace the list and not add to it.
    /// </summary>
    private sealed class Nested
    {
        public string? Name;
        public List<int> Values = new() { 9 };
        public ProfileRepository Profile = new();
    }

    [Fact]
    public void Missing_keys_read_as_fresh_records_empty_collections_and_zeros()
    {
        // An empty folder is a normal first start, not damage. Records come back as their
        // constructors make them, which is why Level is 1, and nothing is logged. Loading alone
        // must not create prefs.json either.
        var prefs = Open();
        Assert.Equal(0, prefs.Load<ProfileRepository>(SavedKeys.Profile).Coins);
        Assert.Equal(1, prefs.Load<GameRepository>(SavedKeys.Game).Level);
        Assert.Empty(prefs.Load<List<string>>("list"));
        Assert.Empty(prefs.Load<int[]>("array"));
        Assert.Empty(prefs.Load<Dictionary<string, int>>("map"));
        Assert.Equal((0, 0f, false, false), (prefs.LoadInt("x"), prefs.LoadFloat("x"), prefs.LoadBool("x"), prefs.HasKey("x")));
        Assert.Empty(_logs.Lines);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Records_are_compact_json_of_their_fields_and_read_back_in_the_next_run()
    {
        var prefs = Open();
        prefs.Save(SavedKeys.Profile, new ProfileRepository { Coins = 120 });
        prefs.Save(SavedKeys.Game, new GameRepository());
        prefs.Save("nested", new Nested { Name = "a \"b\"", Values = new() { 1, 2 } });
        prefs.Save("text", "hello");
        prefs.Save<string?>("nothing", null);

        Assert.Equal("{\"Coins\":120}", PrefsFile.StringAt(PrefsPath, SavedKeys.Profile));
        Assert.Equal("{\"Level\":1,\"Score\":0,\"CityPlayed\":false}", PrefsFile.StringAt(PrefsPath, SavedKeys.Game));
        Assert.Equal("{\"Name\":\"a \\u0022b\\u0022\",\"Values\":[1,2],\"Profile\":{\"Coins\":0}}", PrefsFile.StringAt(PrefsPath, "nested"));
        Assert.Equal("\"hello\"", PrefsFile.StringAt(PrefsPath, "text"));
        Assert.Equal("null", PrefsFile.StringAt(PrefsPath, "nothing"));

        var next = Open();
        Assert.Equal(120, next.Load<ProfileRepository>(SavedKeys.Profile).Coins);
        var nested = next.Load<Nested>("nested");
        Assert.Equal("a \"b\"", nested.Name);
        Assert.Equal(new[] { 1, 2 }, nested.Values);
        Assert.Equal("hello", next.Load<string>("text"));
    }

    [Fact]
    public void Ints_floats_and_bools_are_native_values_and_a_key_lives_in_one_section_only()
    {
        var prefs = Open();
        prefs.Save(SavedKeys.PrivacyAccepted, true);
        prefs.Save("two", 2);
        prefs.Save("speed", 1.25f);
        prefs.Save("nan", float.NaN);
        Assert.True(prefs.LoadBool(SavedKeys.PrivacyAccepted));
        // A bool is kept as an int, so true reads as 1 through LoadInt. The other way round is
        // strict: the stored 2 is not read as true.
        Assert.Equal(1, prefs.LoadInt(SavedKeys.PrivacyAccepted));
        Assert.True(prefs.HasKey(SavedKeys.PrivacyAccepted));
        Assert.False(prefs.LoadBool("two"));

        // A text saved under a key that held an int has to take that key out of ints. Otherwise
        // the next run would find two values for one name; here LoadInt gives 0 afterwards.
        prefs.Save("two", "now a text");
        var file = PrefsFile.Read(PrefsPath);
        Assert.Equal(1, file.GetProperty("ints").GetProperty(SavedKeys.PrivacyAccepted).GetInt32());
        Assert.False(file.GetProperty("ints").TryGetProperty("two", out _));
        Assert.Equal("\"now a text\"", file.GetProperty("strings").GetProperty("two").GetString());
        Assert.Equal(1.25f, file.GetProperty("floats").GetProperty("speed").GetSingle());

        var next = Open();
        Assert.Equal(1.25f, next.LoadFloat("speed"));
        Assert.True(float.IsNaN(next.LoadFloat("nan")));
        Assert.Equal(0, next.LoadInt("two"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(_logs.Lines);
    }

    [Fact]
    public void Missing_properties_keep_constructor_defaults_and_unknown_ones_are_ignored()
    {
        // Quote turns a record's JSON into a JSON string, the form records have inside the strings
        // section. Sound is given and overrides its default, Haptic is absent and stays true, and
        // Volume is passed over. Score 40 without a Level leaves Level at 1.
        PrefsFile.Write(_dir, strings: $"{{\"s\":{PrefsFile.Quote("{\"Sound\":false,\"Volume\":3}")},\"g\":{PrefsFile.Quote("{\"Score\":40}")}}}");
        var prefs = Open();
        var settings = prefs.Load<SettingsRepository>("s");
        Assert.False(settings.Sound);
        Assert.True(settings.Haptic);
        var game = prefs.Load<GameRepository>("g");
        Assert.Equal((1, 40), (game.Level, game.Score));
        Assert.Empty(_logs.Lines);
    }

    [Theory]
    [InlineData("{\"Coins\":1.5}")]
    [InlineData("{\"Coins\":\"ten\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("{\"Coins\":")]
    public void An_unreadable_record_comes_back_fresh_with_one_line_naming_its_key(string stored)
    {
        PrefsFile.Write(_dir, ints: "{\"other\":5}", strings: $"{{\"coins\":{PrefsFile.Quote(stored)}}}");
        var prefs = Open();

        Assert.Equal(0, prefs.Load<ProfileRepository>("coins").Coins);
        var line = Assert.Single(_logs.Lines);
        Assert.Contains("\"coins\"", line.Message);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal(5, prefs.LoadInt("other"));
        // The text is kept in a copy of the file before anything can replace it.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), line.Message);
        // Loading the bad record leaves the live file alone: the flush inside PrefsPath finds
        // nothing to write, so the same text is in both places.
        Assert.Equal(stored, PrefsFile.StringAt(aside, "coins"));
        Assert.Equal(stored, PrefsFile.StringAt(PrefsPath, "coins"));
    }

    [Fact]
    public void A_record_with_unreadable_fields_keeps_its_other_fields_and_names_the_lost_ones()
    {
        // Both records are well-formed JSON with some values of the wrong kind, so reading can go
        // on past a bad one. In city these are the second object's SpentCoins, the 7 among the
        // objects, and the 1 where a bool belongs.
        const string game = "{\"Level\":5,\"Score\":\"x\",\"CityPlayed\":true}";
        const string city = "{\"Areas\":[{\"Id\":\"A\",\"Objects\":[{\"Id\":\"o\",\"SpentCoins\":30,\"IsBought\":true},"
            + "{\"Id\":\"p\",\"SpentCoins\":\"x\",\"IsBought\":false},7],\"IsCompleted\":1}]}";
        PrefsFile.Write(_dir, strings: $"{{\"g\":{PrefsFile.Quote(game)},\"c\":{PrefsFile.Quote(city)}}}");
        var prefs = Open();

        var progress = prefs.Load<GameRepository>("g");
        Assert.Equal((5, 0, true), (progress.Level, progress.Score, progress.CityPlayed));
        var saved = prefs.Load<CityRepository>("c");
        var area = Assert.Single(saved.Areas);
        Assert.Equal(("A", false), (area.Id, area.IsCompleted));
        // The wrong SpentCoins falls back to 0 and its object stays; the 7 is no object at all and
        // drops out.
        Assert.Equal(["o:30:True", "p:0:False"], area.Objects.Select(o => $"{o.Id}:{o.SpentCoins}:{o.IsBought}"));

        // One line per record, in the order they were loaded. Lost values are named by path with
        // indexes from zero, so Objects[2] is the 7. Both records share one set-aside copy.
        Assert.Equal(2, _logs.Lines.Count);
        Assert.Contains("Score", _logs.Lines[0].Message);
        Assert.Contains("Areas[0].Objects[1].SpentCoins", _logs.Lines[1].Message);
        Assert.Contains("Areas[0].Objects[2]", _logs.Lines[1].Message);
        Assert.Contains("Areas[0].IsCompleted", _logs.Lines[1].Message);
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal((game, city), (PrefsFile.StringAt(aside, "g"), PrefsFile.StringAt(aside, "c")));
    }

    private sealed class WithFloat
    {
        public float Speed;
    }

    private sealed class Loop
    {
        public Loop? Next;
    }

    [Fact]
    public void A_value_that_cannot_be_written_as_json_is_not_saved_and_the_stored_one_stays()
    {
        var prefs = Open();
        prefs.Save("speed", new WithFloat { Speed = 2 });
        var loop = new Loop();
        loop.Next = loop;

        // Three values that JSON serialization refuses: an infinite float, an object that contains
        // itself, and a System.Type. Save has to log an error for each and return without
        // throwing.
        prefs.Save("speed", new WithFloat { Speed = float.PositiveInfinity });
        prefs.Save("loop", loop);
        prefs.Save("type", typeof(int));

        // The 2 must survive the failed Save over its key, so serialization has to succeed before
        // the stored text is replaced. Going through Open checks the file, not just memory.
        Assert.Equal(2f, Open().Load<WithFloat>("speed").Speed);
        Assert.False(Open().HasKey("loop"));
        Assert.False(Open().HasKey("type"));
        Assert.Equal(3, _logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved")));
    }

    [Fact]
    public void Delete_removes_a_key_and_ignores_one_that_is_not_there()
    {
        var prefs = Open();
        prefs.Save("a", 1);
        prefs.Delete("missing");
        prefs.Delete("a");
        Assert.False(prefs.HasKey("a"));
        Assert.False(Open().HasKey("a"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("not json at all")]
    public void A_file_with_no_json_object_in_it_is_set_aside_once_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = Open();

        Assert.False(prefs.HasKey("a"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Here the file is moved away, not copied, and an unchanged empty store does not write a
        // new one. The Save below creates it, and the next run must find nothing more to set
        // aside.
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(_logs.Lines);

        prefs.Save("a", 2);
        Assert.Equal(2, Open().LoadInt("a"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// A case passes when a is 1, s is x and f is 0.5 in spite of the damage. lost holds the words,
    /// separated by spaces, that the warning must contain; an empty one means no key was lost. In
    /// the wrong kinds case big is 3000000000, past the int maximum of 2147483647, and counts as
    /// lost.
    /// </summary>
    [Theory]
    [InlineData("case-changed sections", "{\"Ints\":{\"a\":1},\"STRINGS\":{\"s\":\"\\\"x\\\"\"},\"floats\":{\"f\":0.5}}", "")]
    [InlineData("1.0 for an int", "{\"ints\":{\"PrivacyAccepted\":1.0,\"a\":1},\"strings\":{\"s\":\"\\\"x\\\"\"},\"floats\":{\"f\":0.5}}", SavedKeys.PrivacyAccepted)]
    [InlineData("wrong kinds", "{\"ints\":{\"a\":1,\"big\":3000000000},\"floats\":{\"f\":0.5,\"g\":\"fast\"},\"strings\":{\"s\":\"\\\"x\\\"\",\"n\":null,\"o\":{}}}", "big g n o")]
    [InlineData("an unknown section", "{\"ints\":{\"a\":1},\"misc\":{\"s\":\"\\\"x\\\"\",\"f\":0.5}}", "")]
    [InlineData("cut short", "{\"ints\":{\"a\":1},\"strings\":{\"s\":\"\\\"x\\\"\"},\"floats\":{\"f\":0.5,\"g\":1", "byte")]
    [InlineData("a syntax error before later keys", "{\"ints\":{\"q\":1 2,\"a\":1},\"strings\":{\"s\":\"\\\"x\\\"\"},\"floats\":{\"f\":0.5}}", "byte")]
    [InlineData("one closing brace too many", "{\"ints\":{\"a\":1}}},\"strings\":{\"s\":\"\\\"x\\\"\"},\"floats\":{\"f\":0.5}}", "")]
    [InlineData("a stray byte between sections", "{\"ints\":{\"a\":1},#\"strings\":{\"s\":\"\\\"x\\\"\"},\"floats\":{\"f\":0.5}}", "byte")]
    [InlineData("a value cut inside a record", "{\"strings\":{\"s\":\"\\\"x\\\"\",\"r\":\"{\\\"Coins\\\":1\x01\"},\"ints\":{\"a\":1},\"floats\":{\"f\":0.5}}", "byte")]
    public void A_damaged_file_keeps_every_readable_key_names_the_lost_ones_and_sets_the_original_aside_once(string what, string content, string lost)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = Open();

        Assert.True((1, "x", 0.5f) == (prefs.LoadInt("a"), prefs.Load<string>("s"), prefs.LoadFloat("f")), what);
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(_logs.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(Path.GetFileName(aside), line.Message);
        foreach (var key in lost.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.Contains(key, line.Message);
        if (lost.Length > 0) Assert.Contains("lost", line.Message);
        else Assert.Contains("every key was kept", line.Message);

        // The repaired store replaces the file at the first write; the next run reads it without a word.
        Assert.True(prefs.Flush());
        var next = Open();
        Assert.Equal((1, "x", 0.5f), (next.LoadInt("a"), next.Load<string>("s"), next.LoadFloat("f")));
        Assert.Single(_logs.Lines);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Keys_and_record_fields_in_another_case_keep_their_values_and_a_number_past_the_top_stays_at_the_top()
    {
        // The profile's key and field are in lower case; in the game record just the fields
        // differ. 99999999999 is past the int range and becomes int.MaxValue, unlike an oversized
        // number in the ints section, which is reported as lost.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"privacyaccepted\":1},\"strings\":{\"prooosdisfree\":\"{\\\"coins\\\":99999999999}\"," +
            "\"GaPRRRReeppepSR\":\"{\\\"level\\\":7,\\\"SCORE\\\":40}\"}}");
        var prefs = Open();

        Assert.True(prefs.LoadBool(SavedKeys.PrivacyAccepted));
        Assert.Equal(int.MaxValue, prefs.Load<ProfileRepository>(SavedKeys.Profile).Coins);
        var game = prefs.Load<GameRepository>(SavedKeys.Game);
        Assert.Equal((7, 40), (game.Level, game.Score));
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("another case"));
    }

    [Fact]
    public void Bytes_that_are_not_valid_text_cost_only_their_own_key()
    {
        // One question mark is in the key b?, the other in the value of t. IndexOf replaces the
        // first, which leaves a single one for LastIndexOf. The file is written as bytes because
        // encoding a string would produce valid text again.
        var text = System.Text.Encoding.UTF8.GetBytes("{\"ints\":{\"a\":1,\"b?\":2},\"strings\":{\"s\":\"\\\"x\\\"\",\"t\":\"?\"}}");
        // One key name and one value get a byte no UTF-8 text has.
        text[Array.IndexOf(text, (byte)'?')] = 0xFF;
        text[Array.LastIndexOf(text, (byte)'?')] = 0xFE;
        File.WriteAllBytes(PrefsPath, text);
        var prefs = Open();

        Assert.Equal((1, "x"), (prefs.LoadInt("a"), prefs.Load<string>("s")));
        Assert.False(prefs.HasKey("t"));
        var line = Assert.Single(_logs.Lines);
        Assert.Contains("\"t\"", line.Message);
        Assert.Contains("not valid text", line.Message);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_byte_order_mark_is_no_damage()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"ints\":{\"PrivacyAccepted\":1}}")]);
        var prefs = Open();
        Assert.True(prefs.LoadBool(SavedKeys.PrivacyAccepted));
        Assert.Empty(_logs.Lines);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_write_is_cleared_and_the_last_complete_file_stands()
    {
        Open().Save("coins", 30);
        // A write that stopped halfway leaves a .tmp with half an object in it. Open first flushes
        // the service above, so coins is 30 in the complete file, and the new service must take
        // that one.
        File.WriteAllText(Path.Combine(_dir, "prefs.json.0123456789abcdef.tmp"), "{\"ints\":{\"coins\":");
        var prefs = Open();

        Assert.Equal(30, prefs.LoadInt("coins"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(_logs.Lines);
    }
}
