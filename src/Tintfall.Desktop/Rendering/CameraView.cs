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

    /// <summary>Distance ahead of the camera; what sorts transparent things back to front.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }
}
