/*
 * Starts the game on a seeded save, watches prefs.json until a city object is partly paid for,
 * kills the process and adds up the money in the file left behind. Seed writes the starting coins,
 * OnDisk turns the current file into a State, and the test compares its total with Coins before
 * and after the kill. The theory's number moves the kill to a later point in the build.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The real program killed outright while the demo player holds the city's build button: whatever version of
/// prefs.json the kill leaves, the coins in it plus the coins spent on the city are all the coins there were.
/// bench/kill-trials.py runs the same trial hundreds of times.
/// </summary>
public sealed class KillDuringBuildTests : IDisposable
{
    private const int Coins = 15000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintfall-desktop-tests", Guid.NewGuid().ToString("N"));

    public KillDuringBuildTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_kill_during_a_build_hold_loses_no_coins(int savesBeforeTheKill)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the kill is a Unix SIGKILL");
        var data = Path.Combine(_folder, "data" + savesBeforeTheKill);
        Directory.CreateDirectory(data);
        // Seeded before the watcher exists, so this write is not taken for one of the game's
        // saves.
        Seed(data);

        // FileName is watched beside writes and size, so a file renamed into place is noticed as
        // well as one written in place.
        using var watcher = new FileSystemWatcher(data, "prefs.json")
        {
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            EnableRaisingEvents = true,
        };
        var info = new ProcessStartInfo(WindowProcess.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = WindowProcess.BinDirectory,
        };
        foreach (var a in new[] { WindowProcess.GameAssembly, "--headless", "--autoplay", "--scene", "City", "--offline", "--data-dir", data })
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        // The output is read and dropped: left unread, a full pipe would block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var limit = Stopwatch.StartNew();
            // -1 means no part-paid object seen yet. With savesBeforeTheKill at 2, the first such
            // save sets 0, the next two changes make 1 and 2, and the loop ends; at 0 it ends on
            // that first save.
            int saves = -1;
            // Once a saved version shows an object partly paid for, the hold is on; a few saves later the kill comes.
            while (saves < savesBeforeTheKill)
            {
                Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), "no build hold was seen on disk");
                // The message is built even when the check passes, and ExitCode throws while the
                // process runs, hence the inner test.
                Assert.False(process.HasExited, $"the game ended by itself with {(process.HasExited ? process.ExitCode : 0)}");
                // The wait gives up after 200 ms so that the two checks above run again even if
                // nothing is saved.
                var change = watcher.WaitForChanged(WatcherChangeTypes.All, 200);
                if (change.TimedOut) continue;
                var state = OnDisk(data);
                if (saves >= 0) saves++;
                else if (state.PartlyPaid) saves = 0;
                Assert.True(state.Total >= Coins, $"{state.Total} coins on disk before the kill");
            }
            // On Unix this is SIGKILL, which the game cannot catch, so it gets no chance of a last
            // save.
            process.Kill();
            // Once the process is gone the file can no longer change under the read below.
            process.WaitForExit();
        }
        finally
        {
            // Reached with the game still running only when something above threw.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        var after = OnDisk(data);
        // An untouched save would also add up to Coins, so the test proves something only if money
        // had moved.
        Assert.True(after.Spent > 0, "nothing had been spent on the city");
        Assert.Equal(Coins, after.Total);
    }

    private static void Seed(string data)
    {
        // The values are themselves JSON texts, which is why OnDisk parses twice. No city is
        // stored, so nothing counts as spent at first.
        var strings = new Dictionary<string, string>
        {
            [SavedKeys.Profile] = $"{{\"Coins\":{Coins}}}",
            [SavedKeys.Game] = "{\"Level\":3,\"Score\":0,\"CityPlayed\":true}",
        };
        // The property names of this anonymous type become the file's keys, so renaming one
        // changes the format.
        var file = new { ints = new Dictionary<string, int> { [SavedKeys.PrivacyAccepted] = 1 }, floats = new { }, strings };
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(file));
    }

    private readonly record struct State(int Total, int Spent, bool PartlyPaid);

    /// <summary>Coins plus spent coins as the file holds them now; every version on disk is a whole one.</summary>
    private static State OnDisk(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        var strings = prefs.RootElement.GetProperty("strings");
        using var profile = JsonDocument.Parse(strings.GetProperty(SavedKeys.Profile).GetString()!);
        int coins = profile.RootElement.GetProperty("Coins").GetInt32();
        // Until the game first saves a city, as in the seeded file, the key is absent and the
        // coins are the whole total.
        if (!strings.TryGetProperty(SavedKeys.City, out var cityText)) return new State(coins, 0, false);
        using var city = JsonDocument.Parse(cityText.GetString()!);
        int spent = 0;
        bool partly = false;
        foreach (var area in city.RootElement.GetProperty("Areas").EnumerateArray())
            foreach (var o in area.GetProperty("Objects").EnumerateArray())
            {
                int paid = o.GetProperty("SpentCoins").GetInt32();
                spent += paid;
                // Bought objects count as spent but not as partly paid. With 14900 coins and one
                // unbought object at 100, the result is total 15000, spent 100, partly true.
                partly |= paid > 0 && !o.GetProperty("IsBought").GetBoolean();
            }
        return new State(coins + spent, spent, partly);
    }
}
