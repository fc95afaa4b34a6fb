/*
 * Stores only local values and computes the world ones on each read by walking up the parents.
 * Nothing is cached, so moving a parent needs no update of its children, but a read costs more the
 * deeper the object sits. World setters convert back into the parent's space.
 */
using System.Numerics;

namespace Tintfall.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z applied in z, x, y order like most editors).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => _localRotation = FromEuler(value);
    }

    /// <summary>
    /// Vectors are rows here, so the leftmost factor applies first: with scale 2 and position x 5,
    /// a point at x 1 lands at 7.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(_localPosition, p.WorldMatrix) : _localPosition;
        set
        {
            // Under a parent at x 5 with scale 2, world x 9 is stored as 2. A parent scaled to
            // zero has no inverse, and the value is then stored as local.
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv)) _localPosition = Vector3.Transform(value, inv);
            else _localPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? p.Rotation * _localRotation : _localRotation;
        // Quaternion products apply the right factor first, so the parent's inverse goes on the
        // left to cancel it in the getter.
        set => _localRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>
    /// Multiplied axis by axis, without regard to rotations between the levels.
    /// </summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        const float r = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can carry the sine past 1, where Asin would return NaN, so pitch is held at 90
        // degrees.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // Pitch stays within 90 degrees either way, so angles may read back in another form: (100,
        // 0, 0) returns as about (80, 180, 180).
        return new Vector3(pitch * r, yaw * r, roll * r);
    }
}
