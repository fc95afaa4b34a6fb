using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The two faces the interface is written in (regular and bold), loaded large from a system TrueType font so
/// they stay crisp when scaled down, with raylib's small built-in font only when no font file is found.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const int LoadSize = 96;

    private readonly bool _ownsRegular, _ownsBold;

    public FontLibrary(ILogger log)
    {
        var codepoints = Codepoints();
        var folders = FontFinder.FontFolders();
        var regularPath = FontFinder.Find(FontFinder.RegularNames, folders);
        var boldPath = FontFinder.Find(FontFinder.BoldNames, folders);
        (Regular, _ownsRegular) = Load(regularPath ?? boldPath, codepoints);
        (Bold, _ownsBold) = Load(boldPath ?? regularPath, codepoints);
        if (!_ownsRegular && !_ownsBold)
            log.LogWarning("No TrueType font was found; text uses the small built-in font");
        else
            log.LogInformation("Text font: {Font}", Path.GetFileName(boldPath ?? regularPath));
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Letter spacing raylib adds between glyphs, as a share of the font size.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.01f;

    public float MeasureWidth(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0;
        return Raylib.MeasureTextEx(Get(bold), text, fontSize, Spacing(fontSize)).X;
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, fontSize) : Raylib.MeasureTextEx(Get(bold), text, fontSize, Spacing(fontSize));

    private static (Font, bool) Load(string? path, int[] codepoints)
    {
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface writes (quotes, dashes, arrows, stars).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715, 0x00D7, 0x266A, 0x25B6]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
