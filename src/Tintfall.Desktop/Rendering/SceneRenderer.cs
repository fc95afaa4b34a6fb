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
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly EngineCamera Fallback = new();
    private readonly FrameContent _content = new();
    private readonly LitShader _lit;
    private readonly MeshLibrary _meshes;
    private readonly WorldRenderer _world;
    private readonly BackgroundShader _background;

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

    /// <param name="time">Real seconds since start, for looks that animate.</param>
    public void Draw(EngineHost host, float time)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var area = PlayArea.Fit(width, height);
        _content.Collect(host);
        var camera = _content.Camera;

        DrawBackground(camera ?? Fallback, width, height);
        DrawBands(area, width, height);
        if (camera is not null) _world.Draw(new CameraView(camera), camera, _content.World, time, area);
        Ui.Draw(_content.Interface, area);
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
        if (_background.IsValid) _background.Draw(Vector3.Zero, Vector3.Zero, width, height);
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

    private static readonly Raylib_cs.Color BandShade = new(0, 0, 0, 56);

    /// <summary>The backdrop beside (or above and below) the play area, a shade darker so the game stands out.</summary>
    private static void DrawBands(PlayArea area, int width, int height)
    {
        if (area.X > 0)
        {
            Raylib.DrawRectangle(0, 0, area.X, height, BandShade);
            Raylib.DrawRectangle(area.Right, 0, width - area.Right, height, BandShade);
        }
        if (area.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, width, area.Y, BandShade);
            Raylib.DrawRectangle(0, area.Bottom, width, height - area.Bottom, BandShade);
        }
    }

    private void DrawBackground(EngineCamera camera, int width, int height)
    {
        var top = camera.Background.WithAlpha(1f).ToRaylib();
        if (camera.Clear == CameraClear.Gradient && _background.IsValid)
        {
            var a = camera.Background;
            var b = camera.BackgroundBottom;
            // Clearing also empties the depth buffer, which the world's drawing needs fresh every frame.
            Raylib.ClearBackground(top);
            _background.Draw(new System.Numerics.Vector3(a.R, a.G, a.B), new System.Numerics.Vector3(b.R, b.G, b.B), width, height);
        }
        else if (camera.Clear == CameraClear.Gradient)
        {
            var bottom = camera.BackgroundBottom.WithAlpha(1f).ToRaylib();
            Raylib.ClearBackground(bottom);
            Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        }
        else Raylib.ClearBackground(top);
    }

    public void Dispose()
    {
        _world.Dispose();
        Sprites.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _background.Dispose();
        Ui.Dispose();
    }
}
