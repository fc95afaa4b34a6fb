/*
 * Checks the scene's physics queries, Raycast and OverlapSphere, on shapes placed by
 * PhysicsFixture. No frame is stepped, so the queries have to see colliders as soon as they are
 * created and positioned.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_finds_the_nearest_solid_collider_and_triggers_only_when_asked()
    {
        using var f = new PhysicsFixture();
        var (low, _) = f.Box(new Vector3(0, 0, 0), name: "low");
        var (high, _) = f.Box(new Vector3(0, 3, 0), name: "high");
        high.IsTrigger = true;
        var (ball, ballCollider, _) = f.Ball(new Vector3(3, 0, 0), radius: 0.5f, gravity: false);

        // The direction has length 2, yet the distance is in world units: from 10 down to the top
        // face at 0.5 is 9.5. The trigger in between is skipped.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), 20f, out var hit));
        Assert.Same(low, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0.5f, 0), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out hit, includeTriggers: true));
        Assert.Same(high, hit.Collider);
        Assert.Equal(6.5f, hit.Distance, 4);

        // The nearest solid face is 9.5 away, beyond the limit of 9, so there is no hit.
        Assert.False(f.Scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 9f, out _));

        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, 10f, out hit)); // starts inside "low"
        Assert.Same(low, hit.Collider);
        Assert.Equal(0f, hit.Distance);

        Assert.True(f.Scene.Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitX, 10f, out hit));
        Assert.Same(ballCollider, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Same(ball.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void Overlap_sphere_lists_the_colliders_it_touches()
    {
        using var f = new PhysicsFixture();
        var (a, _) = f.Box(new Vector3(0, 0, 0), name: "a");
        var (b, _) = f.Box(new Vector3(1.2f, 0, 0), name: "b");
        f.Box(new Vector3(3, 0, 0), name: "far");
        var (t, _) = f.Box(new Vector3(0.6f, 1.2f, 0), name: "trigger");
        t.IsTrigger = true;
        // Already holds a box, so the exact comparison below shows that the query clears the list
        // before filling it.
        var results = new List<Collider> { a };

        // The faces of a and b are at x = 0.5 and 0.7, each 0.1 from the centre and within the
        // radius of 0.2.
        Assert.Equal(2, f.Scene.Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.2f, results));
        Assert.Equal(new Collider[] { a, b }, results);
        // The trigger's underside is at y = 0.7, within 0.8, while the far box starts at x = 2.5,
        // 1.9 away.
        Assert.Equal(3, f.Scene.Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.8f, results, includeTriggers: true));
        Assert.Equal(0, f.Scene.Physics.OverlapSphere(new Vector3(0.6f, 5, 0), 0.5f, results));
    }
}
