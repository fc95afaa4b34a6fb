using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The backdrop behind the world in one full-screen pass: the camera's two colours as an eased vertical
/// gradient, a soft glow of light behind the middle of the board, sides that fall off into shade, and a
/// little noise so the dark gradients do not band. The very top and bottom keep the camera's own colours. The
/// bands beside (or above and below) the play area are a shade darker, painted into the same picture, so every
/// pixel of the backdrop is drawn once a frame.
/// </summary>
public sealed class BackgroundShader : IDisposable
{
    private const string Fragment = """
        #version 330
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        uniform vec2 resolution;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            float t = smoothstep(0.0, 1.0, uv.y);
            vec3 color = mix(bottomColor, topColor, t);
            // Light pooled behind the board, a little above the middle, in the sky's own hue.
            vec2 d = (uv - vec2(0.5, 0.56)) * vec2(resolution.x / resolution.y, 1.0);
            float glow = exp(-dot(d, d) / 0.055);
            color += (topColor * 0.55 + vec3(0.035)) * glow;
            // Shade toward the left and right edges, none at the middle of the top and bottom.
            float side = abs(uv.x - 0.5) * 2.0;
            color *= 1.0 - 0.22 * side * side;
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            color += (noise - 0.5) / 255.0;
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly int _top, _bottom, _resolution;
    private RenderTexture2D _canvas;
    private Texture2D _picture;
    private uint _pictureTarget;
    private bool _cachedForWindow, _cannotCopy;
    private Vector3 _cachedTop, _cachedBottom;
    private Vector2 _cachedSize;
    private PlayArea _cachedArea;

    public BackgroundShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _top = Raylib.GetShaderLocation(Shader, "topColor");
        _bottom = Raylib.GetShaderLocation(Shader, "bottomColor");
        _resolution = Raylib.GetShaderLocation(Shader, "resolution");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>
    /// Draws the backdrop over the whole of <paramref name="surface"/>. The shader's work per pixel (a glow, a shade
    /// and noise) costs a software rasteriser more than anything else on the screen, and the picture only changes
    /// with its colours or the surface's size, so it is painted once at the surface's size in pixels and copied,
    /// pixel for pixel, on the frames after. Must come first in a frame, before anything else is drawn, and after
    /// <see cref="Prepare"/> when drawing into a picture of its own (<paramref name="target"/>, that picture's
    /// framebuffer; 0 for the window). True if every pixel was copied as it is, without blending, so that the
    /// colour need not be cleared first.
    /// </summary>
    public bool Draw(Vector3 top, Vector3 bottom, RenderSurface surface, PlayArea area, uint target = 0)
    {
        var size = SizeOf(surface);
        bool window = target == 0;
        if (!Cached(top, bottom, size, area, window) && !Repaint(top, bottom, size, area, surface, window))
        {
            Paint(top, bottom, size, surface.WindowWidth, surface.WindowHeight);
            DrawBands(area, surface.WindowWidth, surface.WindowHeight, 1f, 1f);
            return false;
        }
        if (_pictureTarget != 0)
        {
            // Stored as the target's own memory lies (see Repaint), so the driver copies it byte for byte.
            GlPictures.Copy(_pictureTarget, target, _picture.Width, _picture.Height, flip: window);
            return true;
        }
        // It covers everything with opaque pixels, so nothing is blended: a plain copy.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_picture, new Rectangle(0, 0, _picture.Width, _picture.Height),
            new Rectangle(0, 0, surface.WindowWidth, surface.WindowHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>
    /// Paints the picture for these colours and this surface if it is not ready: painting needs a target of its
    /// own, so it cannot happen while something else is being drawn into an off-screen picture.
    /// </summary>
    public void Prepare(Vector3 top, Vector3 bottom, RenderSurface surface, PlayArea area)
    {
        var size = SizeOf(surface);
        if (!Cached(top, bottom, size, area, false)) Repaint(top, bottom, size, area, surface, false);
    }

    private static readonly Color BandShade = new(0, 0, 0, 56);

    /// <summary>
    /// The bands beside (or above and below) the play area, a shade darker so the game stands out; in window units
    /// times the given scale.
    /// </summary>
    public static void DrawBands(PlayArea area, int width, int height, float sx, float sy)
    {
        static void Band(float x, float y, float w, float h, float sx, float sy) =>
            Raylib.DrawRectangle((int)MathF.Round(x * sx), (int)MathF.Round(y * sy), (int)MathF.Round(w * sx), (int)MathF.Round(h * sy), BandShade);
        if (area.X > 0)
        {
            Band(0, 0, area.X, height, sx, sy);
            Band(area.Right, 0, width - area.Right, height, sx, sy);
        }
        if (area.Y > 0)
        {
            Band(0, 0, width, area.Y, sx, sy);
            Band(0, area.Bottom, width, height - area.Bottom, sx, sy);
        }
    }

    private static Vector2 SizeOf(RenderSurface surface) =>
        new(Math.Max(1, surface.PixelWidth), Math.Max(1, surface.PixelHeight));

    private bool Cached(Vector3 top, Vector3 bottom, Vector2 size, PlayArea area, bool window) =>
        _picture.Id != 0 && top == _cachedTop && bottom == _cachedBottom && size == _cachedSize && area == _cachedArea
        && (_pictureTarget == 0 || window == _cachedForWindow);

    /// <summary>
    /// Paints the picture into an off-screen target and keeps it as an ordinary texture: a software driver
    /// copies from a texture it uploaded at a fraction of what it costs to read from one it can still draw into
    /// (it settles any drawing pending on the target first, every frame). Where it can, the texture is kept in
    /// the byte order of the window's pixels with a framebuffer to copy from, its rows in the order the target
    /// (<paramref name="window"/>, or a picture of raylib's) holds them in memory: the window's top row first.
    /// </summary>
    private unsafe bool Repaint(Vector3 top, Vector3 bottom, Vector2 size, PlayArea area, RenderSurface surface, bool window)
    {
        if (_canvas.Id == 0 || size != _cachedSize)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
            if (!Raylib.IsRenderTextureValid(_canvas))
            {
                _canvas = default;
                return false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_canvas);
        Paint(top, bottom, size, (int)size.X, (int)size.Y);
        DrawBands(area, surface.WindowWidth, surface.WindowHeight, surface.ScaleX, surface.ScaleY);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(_canvas.Texture);
        if (image.Width <= 0) return false;
        bool copied = GlPictures.IsAvailable && !_cannotCopy && image.Format == PixelFormat.UncompressedR8G8B8A8;
        // Render targets are stored bottom row first; the window, and an ordinary texture, top row first.
        if (window || !copied) Raylib.ImageFlipVertical(ref image);
        if (_picture.Id != 0 && (_picture.Width != image.Width || _picture.Height != image.Height || _picture.Format != image.Format))
        {
            UnloadPicture();
        }
        if (_picture.Id == 0)
        {
            _picture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(_picture, TextureFilter.Point);
        }
        if (copied && _picture.Id != 0)
        {
            GlPictures.SwapRedAndBlue(new Span<uint>(image.Data, image.Width * image.Height));
            GlPictures.StoreAsBgra(_picture.Id, image.Width, image.Height, image.Data);
            if (_pictureTarget == 0) _pictureTarget = GlPictures.FramebufferOf(_picture.Id);
            if (_pictureTarget == 0)
            {
                // Without a framebuffer to copy from, the texture is drawn as it always was.
                _cannotCopy = true;
                UnloadPicture();
                Raylib.UnloadImage(image);
                return Repaint(top, bottom, size, area, surface, window);
            }
        }
        else if (_picture.Id != 0) Raylib.UpdateTexture(_picture, image.Data);
        Raylib.UnloadImage(image);
        if (_picture.Id == 0) return false;
        _cachedTop = top;
        _cachedBottom = bottom;
        _cachedSize = size;
        _cachedArea = area;
        _cachedForWindow = window;
        return true;
    }

    private void UnloadPicture()
    {
        if (_pictureTarget != 0) Rlgl.UnloadFramebuffer(_pictureTarget);
        if (_picture.Id != 0) Raylib.UnloadTexture(_picture);
        _pictureTarget = 0;
        _picture = default;
    }

    private void Paint(Vector3 top, Vector3 bottom, Vector2 size, int width, int height)
    {
        Raylib.SetShaderValue(Shader, _top, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _bottom, bottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _resolution, size, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        UnloadPicture();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        Raylib.UnloadShader(Shader);
    }
}
