using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The main camera as raylib needs it, plus the directions flat things are turned to face it. The view uses the
/// same look-at as the engine's camera, so what is drawn lines up with the engine's world-to-screen answers.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Tintfall.Engine.Camera camera)
    {
        var t = camera.Transform;
        Position = t.Position;
        Forward = SafeNormalize(t.Forward, Vector3.UnitZ);
        var up = SafeNormalize(t.Up, Vector3.UnitY);
        Right = SafeNormalize(Vector3.Cross(Forward, up), Vector3.UnitX);
        Up = Vector3.Cross(Right, Forward);
        Near = MathF.Max(0.001f, camera.Near);
        Far = MathF.Max(Near + 0.01f, camera.Far);
        Raylib = new Camera3D
        {
            Position = Position,
            Target = Position + Forward,
            Up = up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    /// <summary>Screen right in world space.</summary>
    public Vector3 Right { get; }
    /// <summary>Screen up in world space.</summary>
    public Vector3 Up { get; }
    public float Near { get; }
    public float Far { get; }
    public Camera3D Raylib { get; }

    /// <summary>
    /// Inside raylib's 3D mode, narrows drawing to <paramref name="area"/> and gives the projection that area's
    /// shape (raylib's own takes the whole window's), so the picture is the one the engine's world-to-screen expects.
    /// </summary>
    public void FitTo(PlayArea area)
    {
        Rlgl.DrawRenderBatchActive();
        float sx = Raylib_cs.Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        float sy = Raylib_cs.Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        // Raylib's render size follows the window as it is resized; rlgl's framebuffer size keeps the first one.
        int framebufferHeight = Raylib_cs.Raylib.GetRenderHeight();
        // OpenGL counts the viewport from the bottom of the framebuffer.
        Rlgl.Viewport((int)MathF.Round(area.X * sx), (int)MathF.Round(framebufferHeight - area.Bottom * sy),
            (int)MathF.Round(area.Width * sx), (int)MathF.Round(area.Height * sy));
        double aspect = area.Width / (double)Math.Max(1, area.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (Raylib.Projection == CameraProjection.Orthographic)
        {
            double top = Raylib.FovY / 2.0, right = top * aspect;
            Rlgl.Ortho(-right, right, -top, top, Near, Far);
        }
        else
        {
            double top = Near * Math.Tan(Raylib.FovY * 0.5 * Math.PI / 180.0), right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, Near, Far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Gives drawing the whole window again after <see cref="FitTo"/>.</summary>
    public static void RestoreViewport()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>Distance ahead of the camera; what sorts transparent things back to front.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }
}
