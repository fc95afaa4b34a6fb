/*
 * Uploads the painted sprite pictures to the GPU and hands them out by name, ignoring case. The
 * constructor sends each picture through Add, which fills the name table, then gives some textures
 * further names. Get reads that table and falls back to the circle, and Dispose unloads what the
 * table holds. The window must be open before construction, since uploading needs its graphics
 * context.
 */
using Microsoft.Extensions.Logging;
using Raylib_cs;
using SpriteNames = Tintfall.Engine.SpriteNames;

namespace Tintfall.Desktop;

/// <summary>The painted sprite pictures as textures, looked up by the names the game uses.</summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.OrdinalIgnoreCase);
    private readonly ILogger _log;

    /// <param name="pictures">The pictures, painted beforehand (see <see cref="SpriteShapes.PaintAll"/>); null paints them now.</param>
    public SpriteTextures(ILogger log, SpriteShapes.Pictures? pictures = null)
    {
        _log = log;
        pictures ??= SpriteShapes.PaintAll();
        Circle = Add(SpriteNames.Circle, pictures.Circle);
        Ring = Add(SpriteNames.Ring, pictures.Ring);
        Star = Add(SpriteNames.Star, pictures.Star);
        Coin = Add(SpriteNames.Coin, pictures.Coin);
        Glow = Add(SpriteNames.Glow, pictures.Glow);
        Square = Add(SpriteNames.Square, pictures.Square);
        SoftDisc = Add(SpriteNames.Soft, pictures.SoftDisc);
        // Marks are painted at their own smaller size, which Add needs both for the image's
        // dimensions and to recognise the mipmap levels by length.
        foreach (var (name, pixels) in pictures.Marks) Add(name, pixels, SpriteShapes.MarkSize);
        // These names share textures already uploaded, so one texture can stand in the table more
        // than once.
        _textures[SpriteNames.Rect] = Square;
        _textures[SpriteNames.Spark] = Glow;
        _textures[SpriteNames.Flare] = Glow;
    }

    public Texture2D Circle { get; }
    public Texture2D Ring { get; }
    public Texture2D Star { get; }
    public Texture2D Coin { get; }
    public Texture2D Glow { get; }
    public Texture2D Square { get; }
    public Texture2D SoftDisc { get; }

    /// <summary>The named picture; an unknown name draws as a circle and is reported once.</summary>
    public Texture2D Get(string? name)
    {
        if (name is not null && _textures.TryGetValue(name, out var t)) return t;
        // Add returns true only for a name not seen before, which keeps the warning to one per
        // name; null is remembered as the empty name.
        if (_reportedMissing.Add(name ?? "")) _log.LogWarning("Unknown sprite {Sprite}; drawing a circle instead", name);
        return Circle;
    }

    private Texture2D Add(string name, byte[] pixels, int size = SpriteShapes.Size)
    {
        Texture2D texture;
        // Pictures come with their mipmap levels made beforehand; a bare one has the driver make them.
        bool withLevels = pixels.Length == MipChain.Length(size, size, 4);
        // The array stays pinned only while raylib uploads from it. The image borrows managed
        // memory, so it must not go to UnloadImage.
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = size,
                Height = size,
                Mipmaps = withLevels ? MipChain.Levels(size, size) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Passed by reference because raylib writes the new level count into the struct; this has
        // to happen before the struct is copied into the table.
        if (!withLevels) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        // The set drops repeated values, so a texture with several names, such as Glow, is
        // unloaded once.
        foreach (var t in new HashSet<Texture2D>(_textures.Values)) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
