using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// The physics of one scene, in the plane z = 0: dynamic bodies under gravity and forces, solid contacts with
/// restitution, trigger volumes, and the begin events of both.
///
/// A step integrates velocities once, then moves bodies in as many sub-steps as the fastest body needs so that
/// it never travels more than half its own size at a time (that is what keeps a small fast ball from passing
/// through a cube). Events are collected during the step and delivered after it, once every contact has been
/// resolved; handlers may then destroy objects, change velocities or colliders freely, and the changes take
/// effect from the next step. Colliders without a rigidbody, and kinematic bodies, move only with their
/// transforms; they push dynamic bodies and are never pushed. Static and kinematic colliders do not report
/// solid contacts with each other.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Upper bound on sub-steps per step, so that an absurd velocity cannot stall a frame.</summary>
    public const int MaxSubSteps = 16;

    // A pair already touching stays "in contact" while it is at most this far apart, so a body resting on
    // another (pushed out exactly to zero distance every step) does not report a new contact each step.
    private const float ContactSkin = 0.01f;

    private readonly BufferedList<Rigidbody> _bodies = new();
    private readonly BufferedList<Collider> _colliders = new();
    private readonly List<Rigidbody> _dynamic = new();
    private readonly List<Collider> _active = new();
    private readonly List<Collider> _moving = new();
    private readonly List<PendingEvent> _events = new();
    private HashSet<long> _contactsBefore = new();
    private HashSet<long> _contactsNow = new();
    private HashSet<long> _triggersBefore = new();
    private HashSet<long> _triggersNow = new();
    private bool _stepping;
    private int _nextId;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Contacts closing slower than this (units per second) do not bounce, so resting bodies stay at rest.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Sub-steps the last step used; 1 when nothing moved fast.</summary>
    public int LastSubSteps { get; private set; }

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
        // A handler that steps the world from inside a step would see half-updated state.
        if (dt <= 0 || _stepping) return;
        _stepping = true;
        try
        {
            Simulate(dt);
            Dispatch();
        }
        finally
        {
            _events.Clear();
            _stepping = false;
        }
    }

    private void Simulate(float dt)
    {
        _bodies.Apply();
        _colliders.Apply();
        _events.Clear();
        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _contactsNow.Clear();
        _triggersNow.Clear();

        IntegrateVelocities(dt);
        var subSteps = GatherColliders(dt);
        LastSubSteps = subSteps;

        var h = dt / subSteps;
        for (int s = 0; s < subSteps; s++)
        {
            for (int i = 0; i < _dynamic.Count; i++)
            {
                var body = _dynamic[i];
                body.SimPosition += body.Velocity * h;
            }
            FindContacts();
        }

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            var p = body.SimPosition;
            p.Z = 0f;
            body.Transform.Position = p;
            body.Velocity = Flat(body.Velocity);
        }
    }

    private void IntegrateVelocities(float dt)
    {
        _dynamic.Clear();
        var items = _bodies.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var body = items[i];
            if (!body.IsActiveAndEnabled) continue;
            body.StepStartVelocity = body.Velocity;
            body.SimPosition = body.Transform.Position;
            if (body.IsKinematic)
            {
                body.ClearPendingForces();
                continue;
            }
            var v = body.Velocity + body.PendingVelocityChange + (body.PendingForce / body.Mass + body.PendingAcceleration) * dt;
            body.ClearPendingForces();
            if (body.UseGravity) v += Gravity * dt;
            if (body.Drag > 0) v *= MathF.Max(0f, 1f - body.Drag * dt);
            body.Velocity = Flat(v);
            _dynamic.Add(body);
        }
    }

    /// <summary>Snapshots every collider that takes part and returns the sub-steps the fastest body needs.</summary>
    private int GatherColliders(float dt)
    {
        _active.Clear();
        _moving.Clear();
        var subSteps = 1;
        var items = _colliders.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled) continue;
            var body = c.AttachedRigidbody;
            if (body is not null && !body.IsActiveAndEnabled) body = null;
            c.Body = body;
            c.BodyIsDynamic = body is { IsKinematic: false };
            c.Shape = c.Snapshot();
            c.MovingIndex = -1;
            if (body is not null)
            {
                c.BodyOffset = c.Shape.Center - body.SimPosition;
                c.MovingIndex = _moving.Count;
                _moving.Add(c);
                if (c.BodyIsDynamic)
                {
                    var extent = MathF.Min(c.Shape.Half.X, c.Shape.Half.Y);
                    var travel = body.Velocity.Length() * dt;
                    if (extent > 1e-4f && travel > extent * 0.5f)
                    {
                        var needed = (int)MathF.Ceiling(travel / (extent * 0.5f));
                        subSteps = Math.Max(subSteps, Math.Min(needed, MaxSubSteps));
                    }
                }
            }
            _active.Add(c);
        }
        return subSteps;
    }

    private void FindContacts()
    {
        // Only pairs with at least one body can start touching; static scenery is never tested against itself.
        for (int i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            for (int j = 0; j < _active.Count; j++)
            {
                var b = _active[j];
                if (b.MovingIndex >= 0 && b.MovingIndex <= i) continue;
                if (ReferenceEquals(a.Body, b.Body)) continue;
                TestPair(a, b);
            }
        }
    }

    private void TestPair(Collider a, Collider b)
    {
        var sa = Current(a);
        var sb = Current(b);
        var key = Key(a, b);
        if (a.IsTrigger || b.IsTrigger)
        {
            if (!ContactGeometry.Test(sa, sb, 0f, out var overlap) || overlap.Separation >= 0f) return;
            if (_triggersNow.Add(key) && !_triggersBefore.Contains(key))
                _events.Add(new PendingEvent(a, b, default, overlap.Normal, overlap.Point, trigger: true));
            return;
        }
        if (!a.BodyIsDynamic && !b.BodyIsDynamic) return;

        var touching = _contactsBefore.Contains(key) || _contactsNow.Contains(key);
        if (!ContactGeometry.Test(sa, sb, touching ? ContactSkin : 0f, out var contact)) return;
        if (_contactsNow.Add(key) && !_contactsBefore.Contains(key))
        {
            var relative = StartVelocity(a) - StartVelocity(b);
            _events.Add(new PendingEvent(a, b, relative, contact.Normal, contact.Point, trigger: false));
        }
        if (contact.Separation <= 0f) Resolve(a, b, contact);
    }

    private void Resolve(Collider a, Collider b, in ContactPoint contact)
    {
        var bodyA = a.BodyIsDynamic ? a.Body : null;
        var bodyB = b.BodyIsDynamic ? b.Body : null;
        var invA = bodyA is null ? 0f : 1f / bodyA.Mass;
        var invB = bodyB is null ? 0f : 1f / bodyB.Mass;
        var total = invA + invB;
        var n = contact.Normal;

        if (contact.Separation < 0f)
        {
            var push = -contact.Separation / total;
            if (bodyA is not null) bodyA.SimPosition += n * (push * invA);
            if (bodyB is not null) bodyB.SimPosition -= n * (push * invB);
        }

        var va = a.Body?.Velocity ?? Vector3.Zero;
        var vb = b.Body?.Velocity ?? Vector3.Zero;
        var closing = Vector3.Dot(va - vb, n);
        if (closing >= 0f) return;
        var restitution = -closing > BounceThreshold ? MathF.Max(a.Bounciness, b.Bounciness) : 0f;
        var j = -(1f + restitution) * closing / total;
        if (bodyA is not null) bodyA.Velocity = Flat(bodyA.Velocity + n * (j * invA));
        if (bodyB is not null) bodyB.Velocity = Flat(bodyB.Velocity - n * (j * invB));
    }

    private static ShapeSnapshot Current(Collider c)
    {
        var s = c.Shape;
        if (c.BodyIsDynamic) s.Center = c.Body!.SimPosition + c.BodyOffset;
        return s;
    }

    private static Vector3 StartVelocity(Collider c) => c.Body?.StepStartVelocity ?? Vector3.Zero;

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);

    // ---- events ----

    private void Dispatch()
    {
        // Indexing rather than foreach: the list is ours alone during dispatch, but handlers run arbitrary code.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A collider that a handler has already switched off or destroyed takes no further part.
            if (!e.A.IsActiveAndEnabled || !e.B.IsActiveAndEnabled) continue;
            if (e.Trigger)
            {
                NotifyTrigger(e.A, e.B);
                if (e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled) NotifyTrigger(e.B, e.A);
            }
            else
            {
                NotifyCollision(e.A, new Collision(e.B, e.RelativeVelocity, e.Normal, e.Point));
                if (e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled)
                    NotifyCollision(e.B, new Collision(e.A, -e.RelativeVelocity, -e.Normal, e.Point));
            }
        }
    }

    private void NotifyCollision(Collider self, Collision collision)
    {
        var obj = self.SceneObject;
        DeliverCollision(obj, collision);
        if (self.Body is { } body && body.SceneObject != obj) DeliverCollision(body.SceneObject, collision);
    }

    private void DeliverCollision(SceneObject obj, Collision collision)
    {
        // A component a handler adds takes part from the next event on.
        var components = obj.Components;
        for (int i = 0, count = components.Count; i < count; i++)
        {
            var c = components[i];
            if (c is not ICollisionHandler handler || !c.IsActiveAndEnabled) continue;
            try { handler.OnCollisionEnter(collision); }
            catch (Exception ex) { Fault(c, "OnCollisionEnter", ex); }
        }
    }

    private void NotifyTrigger(Collider self, Collider other)
    {
        var obj = self.SceneObject;
        DeliverTrigger(obj, other);
        if (self.Body is { } body && body.SceneObject != obj) DeliverTrigger(body.SceneObject, other);
    }

    private void DeliverTrigger(SceneObject obj, Collider other)
    {
        // A component a handler adds takes part from the next event on.
        var components = obj.Components;
        for (int i = 0, count = components.Count; i < count; i++)
        {
            var c = components[i];
            if (c is not ITriggerHandler handler || !c.IsActiveAndEnabled) continue;
            try { handler.OnTriggerEnter(other); }
            catch (Exception ex) { Fault(c, "OnTriggerEnter", ex); }
        }
    }

    private void Fault(Component c, string hook, Exception e) => Scene.Host.Faults.ReportComponent(c, hook, e);

    // ---- queries ----

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider touching the sphere and returns
    /// how many there are. Triggers are skipped unless asked for.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        _colliders.Apply();
        var items = _colliders.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !includeTriggers)) continue;
            if (ContactGeometry.OverlapsSphere(c.Snapshot(), center, radius)) results.Add(c);
        }
        return results.Count;
    }

    private readonly struct PendingEvent(Collider a, Collider b, Vector3 relativeVelocity, Vector3 normal, Vector3 point, bool trigger)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly Vector3 RelativeVelocity = relativeVelocity;
        public readonly Vector3 Normal = normal;
        public readonly Vector3 Point = point;
        public readonly bool Trigger = trigger;
    }
}
