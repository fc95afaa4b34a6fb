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
    /// Inside raylib's 3D mode, narrows drawing to <paramref name="area"/> of <paramref name="surface"/> and gives
    /// the projection that area's shape (raylib's own takes the whole window's), so the picture is the one the
    /// engine's world-to-screen expects.
    /// </summary>
    public void FitTo(PlayArea area, RenderSurface surface)
    {
        Rlgl.DrawRenderBatchActive();
        float sx = surface.ScaleX, sy = surface.ScaleY;
        // OpenGL counts the viewport from the bottom of the framebuffer.
        Rlgl.Viewport((int)MathF.Round(area.X * sx), (int)MathF.Round(surface.PixelHeight - area.Bottom * sy),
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

    /// <summary>Gives drawing the whole surface again after <see cref="FitTo"/>.</summary>
    public static void RestoreViewport(RenderSurface surface)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, surface.PixelWidth, surface.PixelHeight);
    }

    /// <summary>What the view takes in once fitted to <paramref name="area"/> (see <see cref="FitTo"/>).</summary>
    public ViewVolume Volume(PlayArea area) =>
        new(Position, Forward, Right, Up, Near, Far, Raylib.FovY, area.Width / (float)Math.Max(1, area.Height), Raylib.Projection == CameraProjection.Orthographic);

    /// <summary>How many pixels of <paramref name="area"/> a sphere of <paramref name="radius"/> at <paramref name="center"/> spans from its middle to its edge.</summary>
    public float PixelsAcross(Vector3 center, float radius, PlayArea area)
    {
        if (Raylib.Projection == CameraProjection.Orthographic) return radius * area.Height / MathF.Max(Raylib.FovY, 1e-4f);
        float focal = area.Height / (2f * MathF.Tan(Raylib.FovY * 0.5f * MathF.PI / 180f));
        return radius * focal / MathF.Max(Depth(center), Near);
    }

    /// <summary>Distance ahead of the camera; what sorts transparent things back to front.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }
}

/// <summary>
/// What a frame's world is drawn on: its size in pixels and the window's size in the units the layout uses. For
/// the window itself the two differ on a high-density screen; for a picture drawn at a smaller scale and brought
/// up to the window afterwards, the pixels are fewer.
/// </summary>
public readonly record struct RenderSurface(int PixelWidth, int PixelHeight, int WindowWidth, int WindowHeight)
{
    public float ScaleX => PixelWidth / (float)Math.Max(1, WindowWidth);
    public float ScaleY => PixelHeight / (float)Math.Max(1, WindowHeight);

    /// <summary>
    /// The open window's own framebuffer. Raylib's render size follows a resized window; rlgl's framebuffer size
    /// keeps the first one.
    /// </summary>
    public static RenderSurface Window() =>
        new(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
}

/// <summary>The space a view shows, to leave out what cannot be seen before it costs the driver anything.</summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far;
    // Perspective: the side planes' normals in the view's (across, ahead) plane. Orthographic: half the extents.
    private readonly float _cosX, _sinX, _cosY, _sinY;
    private readonly bool _orthographic;

    /// <param name="fovY">Vertical field of view in degrees; for an orthographic view, the height it shows.</param>
    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float near, float far, float fovY, float aspect, bool orthographic)
    {
        _eye = eye;
        _forward = forward;
        _right = right;
        _up = up;
        _near = near;
        _far = far;
        _orthographic = orthographic;
        if (orthographic)
        {
            _cosY = fovY / 2f;
            _cosX = _cosY * aspect;
            _sinX = _sinY = 0f;
            return;
        }
        float tanY = MathF.Tan(fovY * 0.5f * MathF.PI / 180f), tanX = tanY * aspect;
        _cosY = 1f / MathF.Sqrt(1f + tanY * tanY);
        _sinY = tanY * _cosY;
        _cosX = 1f / MathF.Sqrt(1f + tanX * tanX);
        _sinX = tanX * _cosX;
    }

    /// <summary>False only when a sphere of <paramref name="radius"/> at <paramref name="center"/> lies wholly outside.</summary>
    public bool MayShow(Vector3 center, float radius)
    {
        var d = center - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        if (_orthographic) return x - radius <= _cosX && y - radius <= _cosY;
        return x * _cosX - z * _sinX <= radius && y * _cosY - z * _sinY <= radius;
    }
}
