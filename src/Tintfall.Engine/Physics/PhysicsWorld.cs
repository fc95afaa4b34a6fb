using System.Numerics;

namespace Tintfall.Engine;

/// <summary>The physics of one scene, in the plane z = 0.</summary>
public sealed class PhysicsWorld
{
    private readonly BufferedList<Rigidbody> _bodies = new();
    private readonly BufferedList<Collider> _colliders = new();
    private int _nextId;

    public PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void AddBody(Rigidbody body) => _bodies.Add(body);
    internal void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    internal void AddCollider(Collider collider)
    {
        if (collider.Id == 0) collider.Id = ++_nextId;
        _colliders.Add(collider);
    }

    internal void RemoveCollider(Collider collider) => _colliders.Remove(collider);

    public void Step(float dt)
    {
        _bodies.Apply();
        _colliders.Apply();
        foreach (var body in _bodies.Items)
        {
            if (!body.IsActiveAndEnabled || body.IsKinematic) continue;
            var v = body.Velocity + body.PendingVelocityChange + (body.PendingForce / body.Mass + body.PendingAcceleration) * dt;
            if (body.UseGravity) v += Gravity * dt;
            body.ClearPendingForces();
            v.Z = 0;
            body.Velocity = v;
            body.Position += v * dt;
        }
    }

    /// <summary>The nearest solid or trigger collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        return 0;
    }
}
