using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Moves its object along a line of points at a steady speed, facing the way it goes: round and round, or back
/// and forth. Cars, walkers and trains of the city are made of these; it runs while its object is shown.
/// </summary>
public sealed class PathFollower : Component, IUpdatable
{
    public Vector3[] Points = [];
    public float Speed = 5f;
    public bool Loop = true;
    /// <summary>Distance along the path to start at.</summary>
    public float StartDistance;

    private float[] _lengths = [];
    private float _total;
    private float _distance;

    public float Distance => _distance;

    protected override void Awake()
    {
        var count = Points.Length;
        if (count < 2) return;
        var segments = Loop ? count : count - 1;
        _lengths = new float[segments];
        _total = 0f;
        for (int i = 0; i < segments; i++)
        {
            _lengths[i] = Vector3.Distance(Points[i], Points[(i + 1) % count]);
            _total += _lengths[i];
        }
        _distance = StartDistance;
        Place();
    }

    void IUpdatable.Update()
    {
        if (_total <= 0f) return;
        _distance += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (_total <= 0f) return;
        float along;
        bool back = false;
        if (Loop) along = Wrap(_distance, _total);
        else
        {
            var there = Wrap(_distance, 2f * _total);
            back = there > _total;
            along = back ? 2f * _total - there : there;
        }
        var count = Points.Length;
        for (int i = 0; i < _lengths.Length; i++)
        {
            var length = _lengths[i];
            if (along > length && i < _lengths.Length - 1)
            {
                along -= length;
                continue;
            }
            var a = Points[i];
            var b = Points[(i + 1) % count];
            var t = length > 0f ? Math.Clamp(along / length, 0f, 1f) : 0f;
            Transform.Position = Vector3.Lerp(a, b, t);
            var heading = back ? a - b : b - a;
            if (heading.X * heading.X + heading.Z * heading.Z > 1e-8f)
                Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0f, 0f);
            return;
        }
    }

    private static float Wrap(float value, float period)
    {
        var r = value % period;
        return r < 0f ? r + period : r;
    }
}
