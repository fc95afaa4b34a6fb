/*
 * Measures a single physics step on a world that Setup builds once and the benchmark keeps
 * advancing. The ball starts between the cubes and the gates, and Bouncer resets its speed on each
 * collision so that it does not come to rest. The world belongs to the host's persistent scene, so
 * disposing the host ends the run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintfall.Engine;

namespace Tintfall.Bench;

/// <summary>
/// One physics step over a board-sized world: 200 cubes, a ground, a row of trigger gates and a ball that keeps
/// bouncing (each contact starts a new pair), so the contact, trigger and event paths all run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private EngineHost _host = null!;
    private PhysicsWorld _world = null!;

    private sealed class Bouncer : Component, ICollisionHandler
    {
        /// <summary>
        /// Keeps the vertical direction but sets its speed to 7, and drops any drift in Z: (0.2, 3,
        /// 0.1) becomes (0.2, 7, 0). A vertical speed of exactly zero goes up. The object must also
        /// carry a Rigidbody.
        /// </summary>
        public void OnCollisionEnter(Collision collision)
        {
            var body = GetComponent<Rigidbody>()!;
            var v = body.Velocity;
            body.Velocity = new Vector3(v.X, v.Y >= 0 ? 7f : -7f, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var scene = _host.PersistentScene;
        _world = scene.Physics;
        for (int row = 0; row < 20; row++)
            for (int col = 0; col < 10; col++)
            {
                var cube = scene.CreateObject("cube");
                // Columns are centred from x = -4.5 to 4.5, and rows go down from y = -1 to -20,
                // above the ground at -22.
                cube.Position = new Vector3(col - 4.5f, -row - 1f, 0f);
                cube.AddComponent<BoxCollider>();
            }
        var ground = scene.CreateObject("ground");
        ground.Position = new Vector3(0, -22, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(12, 1, 1) });
        for (int col = 0; col < 10; col++)
        {
            var gate = scene.CreateObject("gate");
            gate.Position = new Vector3(col - 4.5f, 3f, 0f);
            gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 0.4f, 1) });
        }
        var ball = scene.CreateObject("ball");
        // x = 0.5 is the centre of column 5, so the ball lines up with a cube below and a gate
        // above.
        ball.Position = new Vector3(0.5f, 1f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        ball.AddComponent<Bouncer>();
        // Gets the ball moving and first-time work done before anything is measured.
        for (int i = 0; i < 100; i++) _world.Step(GameTime.FixedDeltaTime);
    }

    [Benchmark]
    public void Step() => _world.Step(GameTime.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
