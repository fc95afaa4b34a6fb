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
    private RenderTexture2D _scaled;

    /// <param name="pictures">The sprite pictures, if painted beforehand on another thread.</param>
    public SceneRenderer(ILoggerFactory loggerFactory, FontLibrary fonts, SpriteShapes.Pictures? pictures = null)
    {
        var log = loggerFactory.CreateLogger("Renderer");
        Fonts = fonts;
        _lit = new LitShader();
        if (!_lit.IsValid) log.LogWarning("The lighting shader could not be built; surfaces are drawn unlit");
        _background = new BackgroundShader();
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
        DrawBackground(camera ?? Fallback, surface, area);
        if (camera is not null) _world.Draw(new CameraView(camera), camera, _content.World, time, area, surface);
        if (scaled) EndScaled(window);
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
            _scaled = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(_scaled))
            {
                _scaled = default;
                return false;
            }
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        if (camera.Clear == CameraClear.Gradient && _background.IsValid)
            _background.Prepare(ToVector3(camera.Background), ToVector3(camera.BackgroundBottom), surface, area);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_scaled);
        Rlgl.Scalef(surface.ScaleX, surface.ScaleY, 1f);
        return true;
    }

    /// <summary>Brings the smaller picture up over the whole window in one unblended, filtered pass.</summary>
    private void EndScaled(RenderSurface window)
    {
        Raylib.EndTextureMode();
        // Ending the picture leaves the window's matrices bare; the interface expects the window's units again.
        Rlgl.LoadIdentity();
        Rlgl.Scalef(window.ScaleX, window.ScaleY, 1f);
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first.
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, _scaled.Texture.Width, -_scaled.Texture.Height),
            new Rectangle(0, 0, window.WindowWidth, window.WindowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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

    private void DrawBackground(EngineCamera camera, RenderSurface surface, PlayArea area)
    {
        int width = surface.WindowWidth, height = surface.WindowHeight;
        var top = camera.Background.WithAlpha(1f).ToRaylib();
        if (camera.Clear == CameraClear.Gradient && _background.IsValid)
        {
            var a = camera.Background;
            var b = camera.BackgroundBottom;
            // Clearing also empties the depth buffer, which the world's drawing needs fresh every frame.
            Raylib.ClearBackground(top);
            _background.Draw(ToVector3(a), ToVector3(b), surface, area);
            return;
        }
        else if (camera.Clear == CameraClear.Gradient)
        {
            var bottom = camera.BackgroundBottom.WithAlpha(1f).ToRaylib();
            Raylib.ClearBackground(bottom);
            Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        }
        else Raylib.ClearBackground(top);
        BackgroundShader.DrawBands(area, width, height, 1f, 1f);
    }

    private static Vector3 ToVector3(Tintfall.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        _world.Dispose();
        Sprites.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _background.Dispose();
        Ui.Dispose();
    }
}
