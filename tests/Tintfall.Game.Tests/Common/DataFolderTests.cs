/*
 * Starts the game on a data folder spoiled beforehand and checks that it neither hangs nor stops,
 * logs the trouble once and saves again when it can. Each test takes a new folder from NewDataDir,
 * spoils it, and starts the game through StartWithin, which puts a time limit on the start. The
 * first test replaces single files with pipes, devices, folders or links; the second blocks only
 * prefs.json; the third locks the whole folder through ReadOnlyFolder. The last two then clear the
 * obstacle and expect the latest values on disk.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;
using Tintfall.Tests.Services;

namespace Tintfall.Tests;

/// <summary>Saved files that are not files, and a data folder that takes no writes: the game goes on and says so.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Makes a named pipe and returns 0 on success. The library is looked up at the first call, so
    /// the Linux check in the test has to come before it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Builds and starts a game, failing (instead of hanging the run) if the start never ends.</summary>
    private static GameHarness StartWithin(string dir, TimeSpan limit)
    {
        // Opening a pipe nobody writes to can block for good, so the start runs on another thread
        // while the test waits with a limit. The frames, the analytics and the web manager are
        // inside the task too, so a block in any of them counts against the same limit.
        var start = Task.Run(() =>
        {
            var game = new GameHarness(dir);
            game.Step(10);
            game.WaitForAnalytics();
            game.Resolve<IWebManager>();
            return game;
        });
        Assert.True(start.Wait(limit), "the game did not get through its start");
        return start.Result;
    }

    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [SkippableTheory]
    [InlineData("prefs.json", "a pipe")]
    [InlineData("prefs.json", "a device")]
    [InlineData("leaderboard.json", "a pipe")]
    [InlineData("analytics.jsonl", "a pipe")]
    [InlineData("links.json", "a pipe")]
    [InlineData("links.json", "a folder")]
    [InlineData("prefs.json", "a link leading out")]
    [InlineData("leaderboard.json", "a link leading out")]
    [InlineData("analytics.jsonl", "a link leading out")]
    public void A_saved_file_that_is_a_pipe_a_device_or_a_folder_is_refused_unopened_with_one_line(string file, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices are made with Linux calls");
        var dir = NewDataDir();
        var path = Path.Combine(dir, file);
        var outside = Path.Combine(Path.GetTempPath(), "tintfall-tests", "outside-" + Guid.NewGuid().ToString("N"));
        // One complete JSON line and one cut short, so adding to the file, trimming it or writing
        // it anew through the link would show in the comparison at the end.
        const string someoneElses = "{\"ints\":{\"a\":1}}\n{\"unfinished";
        switch (kind)
        {
            // The mode is 0666, read and write for everyone, before the process's umask is taken
            // off.
            case "a pipe": Assert.Equal(0, mkfifo(path, 0b110_110_110)); break;
            // This device gives zero bytes without end, so reading it to the end would never
            // finish.
            case "a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link leading out":
                File.WriteAllText(outside, someoneElses);
                File.CreateSymbolicLink(path, outside);
                break;
            default: Directory.CreateDirectory(path); break;
        }

        using var game = StartWithin(dir, TimeSpan.FromSeconds(30));
        var lines = game.Logs.Lines.Where(l => l.Message.Contains(file) && l.Message.Contains("not a file")).ToList();
        // Exactly one line may report the file, and it must contain the kind in the words of the
        // test row, so those words are tied to the log text.
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(kind, line.Message);
        // The game plays on: the progress is still saved.
        game.Resolve<IProfileManager>().Coins.Value = 40;
        game.Step();
        Assert.Equal("{\"Coins\":40}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
        // The outside file exists only in the link rows. In the prefs.json row the coins are
        // readable at the path while the outside text is unchanged, so saving must replace the
        // link and not write through it.
        if (File.Exists(outside))
        {
            Assert.True(game.App.FlushSaves());
            Assert.Equal(someoneElses, File.ReadAllText(outside));
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_prefs_path_that_cannot_be_written_shows_the_notice_logs_one_line_and_saves_again_once_it_can()
    {
        var dir = NewDataDir();
        // A folder where prefs.json should be: it is not read, and no write can replace it.
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json"));
        using var game = StartWithin(dir, TimeSpan.FromSeconds(30));
        var notice = game.Host.PersistentScene.FindComponent<SaveNotice>()!;
        var coins = game.Resolve<IProfileManager>().Coins;
        // Twenty saves fail in a row, yet only one error may be logged: the error marks the change
        // to failing, not each attempt.
        for (int i = 1; i <= 20; i++)
        {
            coins.Value = i;
            game.Step();
            Assert.False(game.App.FlushSaves());
        }
        game.Step();
        Assert.True(notice.IsShown);
        // Looks for the text on an active label, so the notice must really be displayed and not
        // just report itself as shown.
        Assert.Contains(SaveNotice.Text, game.Host.PersistentScene.FindComponents<Label>().Where(l => l.IsActiveAndEnabled).Select(l => l.Text));
        var failed = Assert.Single(game.Logs.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("prefs.json could not be written", failed.Message);

        // Without the recursive option Delete takes only an empty folder, so this also fails if
        // the failed saves left anything inside.
        Directory.Delete(Path.Combine(dir, "prefs.json"));
        Assert.True(game.App.FlushSaves());
        game.Step();
        Assert.False(notice.IsShown);
        Assert.Single(game.Logs.Lines, l => l.Message.Contains("prefs.json is being saved again"));
        // 20 is the last value of the loop. It was kept in memory through the failed writes and
        // saved once the path was free.
        Assert.Equal("{\"Coins\":20}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
        Assert.Single(game.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [SkippableFact]
    public void A_read_only_data_folder_is_found_at_start_shown_on_screen_and_saved_into_once_writable()
    {
        var dir = NewDataDir();
        var locked = ReadOnlyFolder.TryLock(dir);
        Skip.IfNot(locked, "this machine cannot make a folder read-only for the test's user");
        try
        {
            var game = StartWithin(dir, TimeSpan.FromSeconds(30));
            var notice = game.Host.PersistentScene.FindComponent<SaveNotice>()!;
            // The test has changed no value yet, so the notice must come from the start itself.
            Assert.True(notice.IsShown);
            for (int i = 1; i <= 20; i++)
            {
                game.Resolve<IProfileManager>().Coins.Value = i * 10;
                game.Step();
            }
            game.Resolve<ISocialManager>().ReportScore(50);
            game.Step(2);
            Assert.False(game.App.FlushSaves());
            // Only errors of the SaveHealth category are counted, and the twenty changes and the
            // flush must share one.
            var failed = Assert.Single(game.Logs.Lines, l => l.Level == LogLevel.Error && l.Category.EndsWith("SaveHealth"));
            Assert.Contains("prefs.json", failed.Message);
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));

            ReadOnlyFolder.Unlock(dir);
            Assert.True(game.App.FlushSaves());
            game.Step();
            Assert.False(notice.IsShown);
            // The last of the twenty values is 20 × 10 = 200. The score reported while the folder
            // was locked must reach the leaderboard file too.
            Assert.Equal("{\"Coins\":200}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
            Assert.Contains("\"Value\":50", File.ReadAllText(game.LeaderboardPath()));
            Assert.Single(game.Logs.Lines, l => l.Level == LogLevel.Error && l.Category.EndsWith("SaveHealth"));
            game.Dispose();
        }
        finally
        {
            // Needed when a check fails before the unlock above, or the folder would stay
            // read-only and be hard to delete. After a passing run it just sets the same state
            // again.
            ReadOnlyFolder.Unlock(dir);
        }
    }

    /// <summary>A folder that takes no writes: read-only permissions, or for root (who ignores them) the immutable flag.</summary>
    private static class ReadOnlyFolder
    {
        /// <summary>
        /// Locks the folder and then proves it by trying to write. It returns true only if the
        /// write is refused; if it succeeds, the lock is undone and false makes the test skip.
        /// </summary>
        public static bool TryLock(string dir)
        {
            if (!OperatingSystem.IsLinux()) return false;
            // Read and execute remain, so the game can still enter the folder and read from it.
            if (Environment.UserName != "root") File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            else if (!Run("chattr", "+i", dir)) return false;
            try
            {
                File.WriteAllText(Path.Combine(dir, "probe"), "");
                File.Delete(Path.Combine(dir, "probe"));
                Unlock(dir);
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }

        public static void Unlock(string dir)
        {
            if (!OperatingSystem.IsLinux()) return;
            // Must choose by the same user check as TryLock, because setting permissions does not
            // clear the immutable flag.
            if (Environment.UserName == "root") Run("chattr", "-i", dir);
            else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        private static bool Run(string program, params string[] args)
        {
            try
            {
                var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
                // Each argument is passed separately, so a path with spaces needs no quoting.
                foreach (var a in args) info.ArgumentList.Add(a);
                using var process = Process.Start(info)!;
                process.WaitForExit();
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when the program is not installed. False then leads to
                // a skipped test, not a failed one.
                return false;
            }
        }
    }
}
