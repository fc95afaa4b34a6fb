/*
 * Holds a camera pose as two points, so blends mix points and rotation follows.
 */
using System.Numerics;

namespace Tintfall;

/// <summary>Where a camera is and where it looks.</summary>
public readonly record struct CameraState(Vector3 Position, Vector3 LookPoint, float FieldOfView)
{
    /// <summary>
    /// Identity when the two points all but coincide.
    /// </summary>
    public Quaternion Rotation => CameraMath.LookRotation(LookPoint - Position);

    /// <summary>
    /// Leaves t unclamped; a field of view from 60 to 40 at 0.25 gives 55.
    /// </summary>
    public static CameraState Lerp(CameraState a, CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Vector3.Lerp(a.LookPoint, b.LookPoint, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
