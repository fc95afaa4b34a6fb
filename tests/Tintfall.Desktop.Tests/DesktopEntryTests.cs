/*
 * Runs the real install script with sh on a copy of the release files in an oddly named folder,
 * then reads back the menu entry it wrote. Install builds the folder, points the script at a
 * private data home and returns the exit code with both paths. Unescape and ExecProgram undo the
 * entry's escaping independently of the script, so a name must survive the round trip unchanged.
 */
using System.Diagnostics;
using System.Text;

namespace Tintfall.Desktop.Tests;

/// <summary>The Linux release's script that adds the game to the application menu, run from folders with awkward names.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tintfall-entry-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Install creates the folder, so after a skipped test there is none; the
        // DirectoryNotFoundException is an IOException and is swallowed too.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static string ReleaseFile(string name)
    {
        // Climbs from the test binaries until some parent holds release/linux with the file, so
        // the depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "release", "linux", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(name);
    }

    /// <summary>A copy of the release folder under <paramref name="folderName"/>; the script run in it, with its own data home.</summary>
    private (int Exit, string Folder, string Data) Install(string folderName, Action<string, string>? spoil = null)
    {
        var folder = Path.Combine(_root, folderName);
        var data = Path.Combine(_root, "share");
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { "install-desktop-entry.sh", "tintfall.desktop" }) File.Copy(ReleaseFile(name), Path.Combine(folder, name));
        // Only the start of a PNG signature, not a picture: the tests ask no more than that the
        // icon file exists.
        File.WriteAllBytes(Path.Combine(folder, "tintfall.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        // Runs once the files are in place and before the script, so it can take away something
        // the script needs.
        spoil?.Invoke(folder, data);
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList hands the path over as one argument, so spaces and quotes in it need no
        // quoting here.
        info.ArgumentList.Add(Path.Combine(folder, "install-desktop-entry.sh"));
        // Keeps the entry out of the real user's application menu.
        info.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, folder, data);
    }

    /// <summary>A string value as a desktop entry reader takes it: \s, \n, \t, \r and \\ undone.</summary>
    private static string Unescape(string value)
    {
        var b = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // A lone backslash at the very end has nothing to escape and is kept.
            if (value[i] != '\\' || i + 1 == value.Length) { b.Append(value[i]); continue; }
            // Taking both characters in one pass matters: two backslashes and an s give one
            // backslash and an s, not a space. An unknown escape keeps its character and loses the
            // backslash.
            b.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        }
        return b.ToString();
    }

    /// <summary>The program an Exec line runs: one double-quoted argument, its escapes and %% undone.</summary>
    private static string ExecProgram(string value)
    {
        // Two layers, string escapes first and then the quoting, so one backslash in a folder name
        // stands as four in the file.
        var text = Unescape(value);
        Assert.True(text.Length >= 2 && text[0] == '"' && text[^1] == '"', "Exec is not one quoted argument: " + value);
        var b = new StringBuilder();
        for (int i = 1; i < text.Length - 1; i++)
        {
            char c = text[i];
            if (c == '\\') c = text[++i];
            else Assert.False(c is '"' or '`' or '$', $"an unescaped {c} in Exec: {value}");
            // A single % starts a field code in Exec, so a literal one must be doubled: 100%%
            // gives 100%.
            if (c == '%') Assert.Equal('%', text[++i]);
            b.Append(c);
        }
        return b.ToString();
    }

    [SkippableTheory]
    [InlineData("plain")]
    [InlineData("with spaces")]
    [InlineData("rock & roll")]
    [InlineData("100% $HOME")]
    [InlineData("pipe | and ; semicolon")]
    [InlineData("quote \" back\\slash `tick` 'single'")]
    [InlineData("tab\there")]
    public void The_entry_runs_the_game_in_its_own_folder_whatever_the_folder_is_called(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a Linux desktop entry");
        var (exit, folder, data) = Install(name);

        Assert.Equal(0, exit);
        var lines = File.ReadAllLines(Path.Combine(data, "applications", "tintfall.desktop"));
        // Exactly one line may start with the key and its equals sign; the value is all that
        // follows.
        string Value(string key) => Assert.Single(lines, l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
        // Only the path's text is compared, as no Tintfall program is put in the folder.
        Assert.Equal(Path.Combine(folder, "Tintfall"), ExecProgram(Value("Exec")));
        // Path has no Exec quoting, so only the string escapes are undone and a % stays single.
        Assert.Equal(folder, Unescape(Value("Path")));
        var icon = Unescape(Value("Icon"));
        Assert.True(File.Exists(icon), icon);
        Assert.Equal("Tintfall", Value("Name"));
    }

    [SkippableFact]
    public void A_run_that_fails_leaves_no_entry_behind()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a Linux desktop entry");
        // The entry's template is missing, so the script fails while it writes the entry.
        var (exit, _, data) = Install("fails", spoil: (folder, _) => File.Delete(Path.Combine(folder, "tintfall.desktop")));

        Assert.NotEqual(0, exit);
        var apps = Path.Combine(data, "applications");
        // The search takes any file name at any depth, so a half-written temporary file fails it
        // too.
        Assert.True(!Directory.Exists(apps) || Directory.GetFiles(apps, "*", SearchOption.AllDirectories).Length == 0);
    }
}
