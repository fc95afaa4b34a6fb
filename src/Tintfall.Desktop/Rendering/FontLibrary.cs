using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The two faces the interface is written in (regular and bold), loaded large from a system TrueType font so
/// they stay crisp when scaled down, with raylib's small built-in font only when no font file is found.
/// Rasterising the glyphs is the slow part and needs no window, so <see cref="Prepare"/> can do it on another
/// thread while the window opens; only the atlas's upload as a texture waits for the window.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const int LoadSize = 96;
    /// <summary>Pixels left around each glyph in the atlas, as raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly bool _ownsRegular, _ownsBold;

    /// <summary>One face's glyphs and atlas picture, made without a window.</summary>
    public sealed class PreparedFace
    {
        internal Font Font;
        internal Raylib_cs.Image Atlas;
        /// <summary>The atlas with its mipmap levels after it, when its pixel format is one they are made for.</summary>
        internal byte[]? Levels;
        /// <summary>The glyphs as distances, for outlines; null when the atlas's format has no coverage to read.</summary>
        internal OutlineAtlas? Outline;
    }

    /// <summary>Both faces, found and rasterised; null faces were not found.</summary>
    public sealed record Prepared(string? RegularPath, string? BoldPath, PreparedFace? Regular, PreparedFace? Bold);

    /// <summary>Finds the font files and rasterises both faces; safe to run on any thread, before the window opens.</summary>
    public static Prepared Prepare()
    {
        var codepoints = Codepoints();
        var folders = FontFinder.FontFolders();
        var regularPath = FontFinder.Find(FontFinder.RegularNames, folders);
        var boldPath = FontFinder.Find(FontFinder.BoldNames, folders);
        if (boldPath is null || regularPath is null)
        {
            var only = Rasterise(regularPath ?? boldPath, codepoints);
            return new Prepared(regularPath, boldPath, only, only);
        }
        // The two faces side by side: each is a few hundred glyphs to rasterise.
        var bold = Task.Run(() => Rasterise(boldPath, codepoints));
        var regular = Rasterise(regularPath, codepoints);
        return new Prepared(regularPath, boldPath, regular, bold.Result);
    }

    public FontLibrary(ILogger log) : this(log, Prepare()) { }

    /// <param name="prepared">The faces as <see cref="Prepare"/> made them; needs the window to be open.</param>
    public FontLibrary(ILogger log, Prepared prepared)
    {
        (Regular, _ownsRegular) = Upload(prepared.Regular);
        (Bold, _ownsBold) = ReferenceEquals(prepared.Bold, prepared.Regular) ? (Regular, false) : Upload(prepared.Bold);
        _regularOutline = _ownsRegular ? UploadOutline(prepared.Regular) : null;
        _boldOutline = ReferenceEquals(prepared.Bold, prepared.Regular) ? _regularOutline : _ownsBold ? UploadOutline(prepared.Bold) : null;
        if (!_ownsRegular && !_ownsBold)
            log.LogWarning("No TrueType font was found; text uses the small built-in font");
        else
            log.LogInformation("Text font: {Font}", Path.GetFileName(prepared.BoldPath ?? prepared.RegularPath));
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    private readonly OutlineFace? _regularOutline, _boldOutline;

    /// <summary>The face's glyphs as distances, to outline text in; null for the built-in font.</summary>
    public OutlineFace? Outline(bool bold) => bold ? _boldOutline : _regularOutline;

    /// <summary>Letter spacing raylib adds between glyphs, as a share of the font size.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.01f;

    public float MeasureWidth(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0;
        return Raylib.MeasureTextEx(Get(bold), text, fontSize, Spacing(fontSize)).X;
    }

    /// <summary>What raylib's LoadFontEx does before it needs a window: glyphs rasterised and packed into an atlas.</summary>
    private static PreparedFace? Rasterise(string? path, int[] codepoints)
    {
        if (path is null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var font = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, LoadSize, GlyphPadding, 0);
        font.Recs = recs;
        // Each glyph keeps its own picture cut from the atlas, as raylib's loader leaves it.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        byte[]? levels = null;
        OutlineAtlas? outline = null;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            levels = MipChain.Build(pixels, atlas.Width, atlas.Height, 2);
            outline = OutlineAtlas.Build(pixels, atlas.Width, new ReadOnlySpan<Rectangle>(font.Recs, font.GlyphCount));
        }
        return new PreparedFace { Font = font, Atlas = atlas, Levels = levels, Outline = outline };
    }

    private static (Font, bool) Upload(PreparedFace? face)
    {
        if (face is null) return (Raylib.GetFontDefault(), false);
        var font = face.Font;
        if (face.Levels is { } levels)
        {
            fixed (byte* data = levels)
            {
                var image = face.Atlas;
                image.Data = data;
                image.Mipmaps = MipChain.Levels(image.Width, image.Height);
                font.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else font.Texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        // The levels are on the GPU now; the prepared faces may outlive the start, their megabytes need not.
        bool madeLevels = face.Levels is not null;
        face.Levels = null;
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false);
        }
        if (!madeLevels) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    private static OutlineFace? UploadOutline(PreparedFace? face)
    {
        if (face?.Outline is not { } outline) return null;
        Texture2D texture;
        fixed (byte* data = outline.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = outline.Width,
                Height = outline.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Uploaded, the distances need no copy in memory.
        face.Outline = null;
        if (texture.Id == 0) return null;
        // Distances vary smoothly, so plain bilinear reads of the full-size atlas stay clean when scaled down.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new OutlineFace(texture, outline.Glyphs);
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
        if (_regularOutline is { } regular) Raylib.UnloadTexture(regular.Texture);
        if (_boldOutline is { } bold && !ReferenceEquals(_boldOutline, _regularOutline)) Raylib.UnloadTexture(bold.Texture);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
