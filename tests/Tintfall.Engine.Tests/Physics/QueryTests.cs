using System.Numerics;

namespace Tintfall.Engine.Tests.Physics;

public class QueryTests
{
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
