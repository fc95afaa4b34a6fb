/*
 * Chooses a font file by name alone, without opening any. FontFolders lists the places to look on
 * the running system, and Find indexes the font files under them by file name, then walks the
 * caller's names in order of preference. No state is kept between calls, so each Find lists the
 * folders again.
 */
namespace Tintfall.Desktop;

/// <summary>
/// Finds a TrueType font on the machine: well-known files first, then a search of the usual font folders for
/// the same family names. raylib reads .ttf and .otf, not collections (.ttc).
/// </summary>
public static class FontFinder
{
    /// <summary>Preferred families in order; each entry is (file name, bold?).</summary>
    public static readonly string[] BoldNames =
    [
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "segoeuib.ttf", "Helvetica-Bold.ttf",
        "Arial Bold.ttf", "arialbd.ttf", "FreeSansBold.ttf",
    ];

    /// <summary>
    /// Earlier entries win. Find ignores case, so the two Arial spellings here match the same
    /// files.
    /// </summary>
    public static readonly string[] RegularNames =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "segoeui.ttf", "Helvetica.ttf",
        "Arial.ttf", "arial.ttf", "FreeSans.ttf",
    ];

    /// <summary>
    /// Folders are not checked for existence here; ListFontFiles yields nothing for a missing one.
    /// Their order settles which copy Find returns when two folders hold the same file name.
    /// </summary>
    public static IReadOnlyList<string> FontFolders()
    {
        var folders = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.Add("/System/Library/Fonts");
            folders.Add("/System/Library/Fonts/Supplemental");
            folders.Add("/Library/Fonts");
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts"));
        }
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            folders.Add("/usr/share/fonts");
            folders.Add("/usr/local/share/fonts");
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        return folders;
    }

    /// <summary>The first font found, in the order of <paramref name="names"/>; null if none is there.</summary>
    public static string? Find(IReadOnlyList<string> names, IReadOnlyList<string> folders, Func<string, IEnumerable<string>>? listFiles = null)
    {
        // A caller can pass its own lister to search without touching the disk.
        listFiles ??= ListFontFiles;
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            foreach (var file in listFiles(folder))
            {
                var name = Path.GetFileName(file);
                // TryAdd keeps the first path seen for a name, so earlier folders win for
                // duplicates.
                byName.TryAdd(name, file);
            }
        }
        // Runs only once every folder is indexed, so name order outranks folder order:
        // DejaVuSans.ttf in the last folder beats NotoSans-Regular.ttf in the first.
        foreach (var name in names)
            if (byName.TryGetValue(name, out var path)) return path;
        return null;
    }

    private static IEnumerable<string> ListFontFiles(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
            // Filled inside the try because enumeration is lazy: returned unread, it would throw
            // in Find's loop, past this catch.
            var files = new List<string>();
            foreach (var f in Directory.EnumerateFiles(folder, "*", options))
                if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) files.Add(f);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Drops whatever this folder had yielded so far, but Find goes on to the next.
            return [];
        }
    }
}
