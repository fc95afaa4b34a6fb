using System.Numerics;

namespace Tintfall;

public static class CameraMath
{
    /// <summary>The rotation that turns the forward axis (+z) toward <paramref name="direction"/>, keeping the horizon level.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var length = direction.Length();
        if (length < 1e-6f || !float.IsFinite(length)) return Quaternion.Identity;
        var d = direction / length;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = MathF.Asin(Math.Clamp(-d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Slow at both ends, fastest in the middle.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
    }
}
