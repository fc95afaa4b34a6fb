using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;
using EngineCamera = Tintfall.Engine.Camera;

namespace Tintfall.Desktop;

/// <summary>
/// Draws one frame of the engine: the background over the whole window, then, inside the portrait play area
/// (<see cref="PlayArea"/>), the world of the current and persistent scenes from the camera tagged "MainCamera" and
/// both scenes' interfaces on top, from what <see cref="FrameContent"/> gathered. Needs an open window.
/// Below a <see cref="RenderScale"/> of 1 the backdrop and the world are drawn into a picture with that share of
/// the window's pixels each way, which is then brought up over the whole window in one pass; the interface is
/// always drawn at the window's own resolution, so text and shapes stay sharp.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly EngineCamera Fallback = new();
    private readonly FrameContent _content = new();
    private readonly LitShader _lit;
    private readonly MeshLibrary _meshes;
    private readonly WorldRenderer _world;
    private readonly BackgroundShader _background;
    private readonly PlainShader _plain;
    private RenderTexture2D _scaled, _upscaled;
    private bool _scaledIsBgra, _upscaledFailed;
    private (int, int) _upscaledFailedAt;

    /// <param name="pictures">The sprite pictures, if painted beforehand on another thread.</param>
    public SceneRenderer(ILoggerFactory loggerFactory, FontLibrary fonts, SpriteShapes.Pictures? pictures = null)
    {
        var log = loggerFactory.CreateLogger("Renderer");
        Fonts = fonts;
        _lit = new LitShader();
        if (!_lit.IsValid) log.LogWarning("The lighting shader could not be built; surfaces are drawn unlit");
        _background = new BackgroundShader();
        _plain = new PlainShader();
        if (!_background.IsValid) log.LogWarning("The backdrop shader could not be built; the backdrop is a plain gradient");
        _meshes = new MeshLibrary();
        Sprites = new SpriteTextures(log, pictures);
        _world = new WorldRenderer(_lit, _meshes, Sprites);
        Ui = new UiRenderer(fonts, Sprites, log);
    }

    public FontLibrary Fonts { get; }
    public SpriteTextures Sprites { get; }
    public UiRenderer Ui { get; }

    /// <summary>The share of the window's pixels, each way, the backdrop and the world are drawn with (0.25 to 1).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = RenderScaleControl.Clamp(value);
    }
    private float _renderScale = 1f;

    /// <param name="time">Real seconds since start, for looks that animate.</param>
    public void Draw(EngineHost host, float time)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var area = PlayArea.Fit(width, height);
        _content.Collect(host);
        var camera = _content.Camera;
        var window = RenderSurface.Window();

        // At full scale the world is drawn straight into the window, exactly as it always was.
        var surface = window;
        bool scaled = _renderScale < 1f && BeginScaled(camera ?? Fallback, window, area, out surface);
        if (!scaled) surface = window;
        DrawBackground(camera ?? Fallback, surface, area, scaled ? _scaled.Id : 0);
        if (camera is not null) _world.Draw(new CameraView(camera), camera, _content.World, time, area, surface);
        if (scaled) EndScaled(window, area);
        Ui.Draw(_content.Interface, area);
        if (WriteMeshesTo is { } file && camera is not null)
        {
            WriteMeshesTo = null;
            using var writer = new StreamWriter(file);
            _world.WriteMeshes(writer, new CameraView(camera), _content.World, time, area);
        }
    }

    /// <summary>Opaque meshes one by one in the lists' order (see <see cref="WorldRenderer.OneByOne"/>).</summary>
    internal bool DrawMeshesOneByOne
    {
        get => _world.OneByOne;
        set => _world.OneByOne = value;
    }

    /// <summary>For the floor benchmark: the next frame's meshes are written to this file (see <see cref="WorldRenderer.WriteMeshes"/>).</summary>
    public string? WriteMeshesTo { get; set; }

    /// <summary>
    /// Starts drawing into the smaller picture, in the window's units as the rest of the frame is, after painting
    /// the backdrop's picture for its size if it must be. False if the driver refused the picture.
    /// </summary>
    private bool BeginScaled(EngineCamera camera, RenderSurface window, PlayArea area, out RenderSurface surface)
    {
        int w = Math.Max(1, (int)MathF.Round(window.PixelWidth * _renderScale));
        int h = Math.Max(1, (int)MathF.Round(window.PixelHeight * _renderScale));
        surface = new RenderSurface(w, h, window.WindowWidth, window.WindowHeight);
        if (_scaled.Id == 0 || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
        {
            if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = LoadScaled(w, h, out _scaledIsBgra);
            if (_scaled.Id == 0) return false;
        }
        if (camera.Clear == CameraClear.Gradient && _background.IsValid)
            _background.Prepare(ToVector3(camera.Background), ToVector3(camera.BackgroundBottom), surface, area);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_scaled);
        Rlgl.Scalef(surface.ScaleX, surface.ScaleY, 1f);
        return true;
    }

    /// <summary>
    /// The smaller picture, filtered and clamped at its edges; in the byte order of the window's pixels where the
    /// driver allows, which lets a software rasteriser bring it up on its quick path (see <see cref="EndScaled"/>).
    /// </summary>
    private static unsafe RenderTexture2D LoadScaled(int w, int h, out bool bgra)
    {
        bgra = false;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) return default;
        if (GlPictures.IsAvailable)
        {
            GlPictures.StoreAsBgra(target.Texture.Id, w, h, null);
            bgra = Rlgl.FramebufferComplete(target.Id);
            if (!bgra)
            {
                Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(w, h);
                if (!Raylib.IsRenderTextureValid(target)) return default;
            }
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>
    /// Brings the smaller picture up over the whole window in one unblended, filtered pass. Where it can, the pass
    /// goes into a picture of the window's size with no depth buffer, by a program that only samples, which a
    /// software rasteriser runs on a path of its own several times quicker than shading each pixel; that picture is
    /// drawn upside down, so that its rows lie in memory as the window's do and the driver copies it into the
    /// window byte for byte.
    /// </summary>
    private void EndScaled(RenderSurface window, PlayArea area)
    {
        Raylib.EndTextureMode();
        var source = _scaled.Texture;
        if (_scaledIsBgra && _plain.IsValid && Upscaled(window) is { } up)
        {
            Raylib.BeginTextureMode(up);
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_plain.Shader);
            // Under an open card the world is never seen: the picture is brought up around it (upside down too).
            var hole = Ui.Covered(_content.Interface, area) is { } c
                ? new Rectangle(c.X * window.ScaleX, up.Texture.Height - (c.Y + c.Height) * window.ScaleY, c.Width * window.ScaleX, c.Height * window.ScaleY)
                : default;
            UpscaleAround(source, up.Texture.Width, up.Texture.Height, hole);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            GlPictures.Copy(up.Id, 0, up.Texture.Width, up.Texture.Height, flip: true);
        }
        else
        {
            Rlgl.LoadIdentity();
            Rlgl.Scalef(window.ScaleX, window.ScaleY, 1f);
            Rlgl.DisableColorBlend();
            // Render targets are stored bottom row first.
            Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
                new Rectangle(0, 0, window.WindowWidth, window.WindowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Ending a picture leaves the window's matrices bare; the interface expects the window's units again.
        Rlgl.LoadIdentity();
        Rlgl.Scalef(window.ScaleX, window.ScaleY, 1f);
    }

    /// <summary>
    /// Draws the smaller picture stretched over a <paramref name="width"/> × <paramref name="height"/> target, leaving
    /// out <paramref name="hole"/> (in the target's pixels; empty: none) by drawing the four pieces around it.
    /// </summary>
    private static void UpscaleAround(Texture2D source, int width, int height, Rectangle hole)
    {
        float sx = source.Width / (float)width, sy = source.Height / (float)height;
        void Piece(float x0, float y0, float x1, float y1)
        {
            if (x1 <= x0 || y1 <= y0) return;
            Raylib.DrawTexturePro(source, new Rectangle(x0 * sx, y0 * sy, (x1 - x0) * sx, (y1 - y0) * sy),
                new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        if (hole.Width <= 0 || hole.Height <= 0)
        {
            Piece(0, 0, width, height);
            return;
        }
        float left = Math.Clamp(hole.X, 0, width), right = Math.Clamp(hole.X + hole.Width, left, width);
        float top = Math.Clamp(hole.Y, 0, height), bottom = Math.Clamp(hole.Y + hole.Height, top, height);
        Piece(0, 0, width, top);
        Piece(0, bottom, width, height);
        Piece(0, top, left, bottom);
        Piece(right, top, width, bottom);
    }

    /// <summary>The window-sized picture without depth the smaller one is brought up into; null if the driver will not have it.</summary>
    private unsafe RenderTexture2D? Upscaled(RenderSurface window)
    {
        int w = window.PixelWidth, h = window.PixelHeight;
        if (_upscaled.Id != 0 && _upscaled.Texture.Width == w && _upscaled.Texture.Height == h) return _upscaled;
        if (_upscaledFailed && _upscaledFailedAt == (w, h)) return null;
        UnloadUpscaled();
        uint texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture != 0)
        {
            GlPictures.StoreAsBgra(texture, w, h, null);
            uint framebuffer = GlPictures.FramebufferOf(texture);
            if (framebuffer != 0)
            {
                _upscaled = new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                return _upscaled;
            }
            Rlgl.UnloadTexture(texture);
        }
        _upscaledFailed = true;
        _upscaledFailedAt = (w, h);
        return null;
    }

    private void UnloadUpscaled()
    {
        if (_upscaled.Id == 0) return;
        Rlgl.UnloadFramebuffer(_upscaled.Id);
        Rlgl.UnloadTexture(_upscaled.Texture.Id);
        _upscaled = default;
    }

    /// <summary>
    /// Draws a little of each kind of thing a frame holds (the backdrop, lit meshes one at a time and in copies,
    /// flat shapes and text) into the window's back buffer and clears it again, before the first frame. A software
    /// driver compiles each shader for its drawing state on first use; done here, while the game is still starting
    /// on its own thread, it no longer lengthens the first frame. Nothing of it is ever shown.
    /// </summary>
    public void Warm()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_background.IsValid) _background.Draw(Vector3.Zero, Vector3.Zero, RenderSurface.Window(), PlayArea.OfWindow());
        var eye = new Camera3D(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(eye);
        using (var batches = new MeshBatches())
        {
            var edge = new Vector4(1, 1, 1, 1);
            // Plain surfaces and the other styles have programs of their own.
            foreach (var style in (ReadOnlySpan<SurfaceStyle>)[SurfaceStyle.Plain, SurfaceStyle.Metal])
            {
                batches.Add(MeshKind.Cube, false, Matrix4x4.Identity, Tintfall.Engine.Color.White, Vector3.One, Vector4.Zero, edge, 0.04f, 0.1f, 0.5f, style);
                for (int i = 0; i < 2; i++)
                    batches.Add(MeshKind.Sphere, i == 1, Matrix4x4.CreateTranslation(i, 0, 0), Tintfall.Engine.Color.White, Vector3.One, Vector4.Zero,
                        Vector4.Zero, 0f, 0f, 0.5f, style);
                batches.Draw(_lit, _meshes);
                batches.Clear();
                Rlgl.DrawRenderBatchActive();
            }
        }
        Raylib.EndMode3D();
        Ui.Warm();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <param name="target">The framebuffer drawn into: the smaller picture's, or 0 for the window.</param>
    private void DrawBackground(EngineCamera camera, RenderSurface surface, PlayArea area, uint target)
    {
        int width = surface.WindowWidth, height = surface.WindowHeight;
        var top = camera.Background.WithAlpha(1f).ToRaylib();
        if (camera.Clear == CameraClear.Gradient && _background.IsValid)
        {
            var a = camera.Background;
            var b = camera.BackgroundBottom;
            if (GlPictures.IsAvailable)
            {
                // The backdrop covers every pixel: only the depth buffer, which the world's drawing needs fresh
                // every frame, is cleared after it.
                _background.Draw(ToVector3(a), ToVector3(b), surface, area, target);
                GlPictures.ClearDepth(colour: false);
                return;
            }
            // Clearing also empties the depth buffer.
            Raylib.ClearBackground(top);
            _background.Draw(ToVector3(a), ToVector3(b), surface, area, target);
            return;
        }
        else if (camera.Clear == CameraClear.Gradient)
        {
            var bottom = camera.BackgroundBottom.WithAlpha(1f).ToRaylib();
            Clear(bottom);
            Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        }
        else Clear(top);
        BackgroundShader.DrawBands(area, width, height, 1f, 1f);
    }

    /// <summary>Clears colour and depth (and stencil with them, which a software driver clears quicker).</summary>
    private static void Clear(Raylib_cs.Color colour)
    {
        if (!GlPictures.IsAvailable)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        GlPictures.ClearDepth(colour: true);
    }

    private static Vector3 ToVector3(Tintfall.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        UnloadUpscaled();
        _plain.Dispose();
        _world.Dispose();
        Sprites.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _background.Dispose();
        Ui.Dispose();
    }
}
