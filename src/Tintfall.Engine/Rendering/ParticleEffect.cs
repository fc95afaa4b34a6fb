using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// How a particle is drawn: a lit solid (<see cref="Cube"/>, <see cref="Sphere"/>), or a flat picture facing the
/// camera (the effect's <see cref="ParticleEffect.Sprite"/>) that is stretched along its flight and added as light
/// (<see cref="Spark"/>), turns in the picture's plane (<see cref="Spinning"/>), flips about its upright axis
/// (<see cref="Tumbling"/>) or grows as it fades (<see cref="Expanding"/>).
/// </summary>
public enum ParticleShape { Cube, Sphere, Spark, Spinning, Tumbling, Expanding }

/// <summary>
/// A simple particle system simulated on the CPU: a burst of particles with random velocities under gravity,
/// shrinking and fading over their lifetime. The renderer draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Component, IUpdatable
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public Color Color;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;

    public int BurstCount = 16;
    public float Speed = 4f;
    public float SpeedJitter = 0.5f;
    public float Lifetime = 0.6f;
    public float Size = 0.18f;
    public float Gravity = -9.81f;
    public Color Color = Color.White;
    public ParticleShape Shape = ParticleShape.Cube;
    /// <summary>The picture of a flat particle, one of <see cref="SpriteNames"/>.</summary>
    public string Sprite = SpriteNames.Glow;
    /// <summary>Emit only upward-ish (cone around +y) instead of in every direction.</summary>
    public bool Upward;
    public bool UseUnscaledTime;
    public Random? Random;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public bool IsAlive => _count > 0;

    /// <summary>Emits a burst at the object's position, replacing what is left of the previous one.</summary>
    public void Play()
    {
        var rng = Random ?? System.Random.Shared;
        if (_particles.Length < BurstCount) _particles = new Particle[BurstCount];
        _count = BurstCount;
        var origin = Transform.Position;
        for (int i = 0; i < _count; i++)
        {
            Vector3 dir;
            if (Upward)
            {
                var a = (float)(rng.NextDouble() * Math.PI * 2);
                dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.6f, 1f, MathF.Sin(a) * 0.6f));
            }
            else
            {
                dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
                dir = Vector3.Normalize(dir);
            }
            var speed = Speed * (1 + ((float)rng.NextDouble() * 2 - 1) * SpeedJitter);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Life = Lifetime * (0.7f + 0.3f * (float)rng.NextDouble()),
                Size = Size * (0.7f + 0.6f * (float)rng.NextDouble()),
                Spin = (float)rng.NextDouble() * 360f,
                Color = Color,
            };
        }
    }

    public void Stop() => _count = 0;

    void IUpdatable.Update()
    {
        if (_count == 0) return;
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Spin += 360f * dt;
            _particles[write++] = p;
        }
        _count = write;
    }
}
