/*
 * Writes a damaged or oversized leaderboard file into a temp folder, opens a LeaderboardStore on
 * it and checks the player, the ranking and the log. The string constants are JSON fragments that
 * File joins into a whole file, and most rows of Files then cut or spoil that text. The file has
 * to be in place before the store is constructed, because the tests look at what the store read at
 * its start. xUnit makes a new instance for each case, so no two cases share a folder or a log.
 */
using Microsoft.Extensions.Logging;

namespace Tintfall.Tests.Services;

/// <summary>leaderboard.json as a careless edit, a crashed disk or a hostile file leaves it: what the next start keeps.</summary>
public sealed class LeaderboardFileTests : IDisposable
{
    private const string Board = SocialSettings.DefaultLeaderboardId;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
    private readonly CapturingLoggerFactory _logs = new();

    public LeaderboardFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which is swallowed
        // so that cleaning up cannot fail a test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private const string Player = "{\"Id\":\"local-me\",\"Name\":\"Me\",\"NameChosen\":true}";
    private const string Ann = "{\"UserId\":\"a\",\"UserName\":\"Ann\",\"Value\":3000,\"Date\":\"2024-01-01T00:00:00\"}";
    private const string Mine = "{\"UserId\":\"local-me\",\"UserName\":\"Me\",\"Value\":1000,\"Date\":\"2024-02-01T00:00:00\"}";
    private const string Bob = "{\"UserId\":\"b\",\"UserName\":\"Bob\",\"Value\":500,\"Date\":\"2024-03-01T00:00:00\"}";

    /// <summary>
    /// The name hides System.IO.File inside this class, which is why the tests spell that type out
    /// in full.
    /// </summary>
    private static string File(string player, params string[] entries) =>
        "{\"Player\":" + player + ",\"Leaderboards\":{\"" + Board + "\":[" + string.Join(",", entries) + "]}}";

    /// <summary>
    /// The cuts are exact. Dropping 20 characters ends the text at the year of Bob's date, after
    /// his score, so he is kept with 500. Cutting after the first digit of 500 leaves a 5 that may
    /// be part of a longer number, so he is dropped. The first 30 characters still hold the
    /// player's whole Id. In the rows with no usable player entry, local-me stands only in Mine.
    /// </summary>
    public static TheoryData<string, string, string, bool> Files => new()
    {
        // case, file, the board read back (id:score, best first), whether a damage line is expected
        { "as the game writes it", File(Player, Ann, Mine, Bob), "a:3000 local-me:1000 b:500", false },
        { "a byte-order mark", "\uFEFF" + File(Player, Ann, Mine, Bob), "a:3000 local-me:1000 b:500", false },
        { "cut inside the last entry's date", File(Player, Ann, Mine, Bob)[..^20], "a:3000 local-me:1000 b:500", true },
        { "cut inside the last entry's score", File(Player, Ann, Mine, Bob)[..(File(Player, Ann, Mine, Bob).LastIndexOf("500", StringComparison.Ordinal) + 1)], "a:3000 local-me:1000", true },
        { "cut inside the player entry", File(Player, Ann)[..30], "", true },
        { "one closing brace too many", File(Player, Ann, Mine, Bob) + "}", "a:3000 local-me:1000 b:500", true },
        { "a flipped byte in one entry", File(Player, Ann.Replace("\"Value\":3000", "\"Value\"#3000"), Mine, Bob), "local-me:1000 b:500", true },
        { "one deeply nested entry", File(Player, Ann, new string('[', 300) + new string(']', 300), Mine, Bob), "a:3000 local-me:1000 b:500", true },
        { "no player entry", "{\"Leaderboards\":{\"" + Board + "\":[" + Ann + "," + Mine + "]}}", "a:3000 local-me:1000", true },
        { "a null player entry", File("null", Ann, Mine), "a:3000 local-me:1000", true },
        { "an empty player entry", File("{}", Ann, Mine), "a:3000 local-me:1000", true },
        { "a second player entry", File(Player, Ann, Mine).Replace("\"Leaderboards\"", "\"Player\":{\"Id\":\"local-other\"},\"Leaderboards\""), "a:3000 local-me:1000", true },
        { "a negative score", File(Player, Ann, Mine, Bob.Replace("500", "-500")), "a:3000 local-me:1000 b:0", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_readable_entry_and_the_players_identity_survive_and_damage_is_one_line(string @case, string content, string board, bool damaged)
    {
        // WriteAllText adds no byte-order mark of its own, so only the row that begins with one
        // has it on disk.
        System.IO.File.WriteAllText(Path.Combine(_dir, LeaderboardStore.FileName), content);

        using var store = new LeaderboardStore(_dir, _logs.CreateLogger("test"));

        Assert.True("local-me" == store.Player.Id, $"{@case}: the player became {store.Player.Id}");
        Assert.True(board == string.Join(" ", store.Ranked(Board).Select(r => $"{r.UserId}:{r.Value}")), @case);
        var lines = _logs.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.True(lines.Count == (damaged ? 1 : 0), $"{@case}: {string.Join(" | ", lines.Select(l => l.Message))}");
        // The flush has to finish while the store is open; the store is then disposed before
        // Dispose deletes its folder.
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Names_come_back_as_names_the_field_could_type_and_a_huge_board_keeps_its_top_and_the_player()
    {
        // The values rise from 10000 to 14999, so the best entry is the last rival in the file and
        // the player's 1000 ranks below all 5000.
        var rivals = Enumerable.Range(0, 5000).Select(i => $"{{\"UserId\":\"r{i}\",\"UserName\":\"<size=300>R{i}</size>\",\"Value\":{10000 + i}}}");
        System.IO.File.WriteAllText(Path.Combine(_dir, LeaderboardStore.FileName), File(Player, [.. rivals, Mine]));

        using var store = new LeaderboardStore(_dir, _logs.CreateLogger("test"));

        var ranked = store.Ranked(Board);
        // The player's entry takes one of the MaxEntries places instead of being added on top of
        // them.
        Assert.Equal(LeaderboardStore.MaxEntries, ranked.Count);
        Assert.Equal("r4999", ranked[0].UserId);
        Assert.Contains(ranked, r => r.UserId == "local-me");
        Assert.All(ranked, r => Assert.True(PlayerNames.IsValid(r.UserName), r.UserName));
    }
}
