/*
 * Checks how a rigidbody's velocity and position change over fixed steps of 0.02 s under gravity,
 * the force modes, drag and the kinematic switch. A test builds a fixture world, places balls in
 * it, sets up the bodies, advances the simulation with Steps and compares the result with values
 * worked out by hand. Fifty steps make one second, which is why a body starting at rest ends with
 * a speed equal to its acceleration.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_stays_in_the_plane()
    {
        using var f = new PhysicsFixture();
        var (falling, _, _) = f.Ball(new Vector3(0, 10, 0));
        var (floating, _, _) = f.Ball(new Vector3(5, 10, 0), gravity: false);
        falling.Velocity = new Vector3(0, 0, 3); // out of the plane: must be dropped

        f.Steps(50);

        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        Assert.Equal(0f, falling.Velocity.Z);
        Assert.Equal(0f, falling.Position.Z);
        // One second of semi-implicit steps: 9.81 · 0.02² · (1 + 2 + … + 50) ≈ 5.0 below the start.
        Assert.Equal(5.0f, 10f - falling.Position.Y, 1);
        Assert.Equal(new Vector3(5, 10, 0), floating.Position);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        using var f = new PhysicsFixture();
        f.Scene.Physics.Gravity = new Vector3(2, 0, 0);
        var (body, _, _) = f.Ball(Vector3.Zero);
        // One second at 2 units/s² gives 2 on X. Y stays at exactly 0 because the new vector
        // replaces the default pull instead of adding to it.
        f.Steps(50);
        Assert.Equal(2f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 · 0.02 / 2
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 · 0.02
    [InlineData(ForceMode.Impulse, 5f)]          // 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f)]  // 10
    public void A_force_changes_velocity_once_at_the_next_step(ForceMode mode, float expected)
    {
        using var f = new PhysicsFixture();
        var (body, _, _) = f.Ball(Vector3.Zero, gravity: false);
        // A mass other than 1 tells the modes apart: Force and Impulse are divided by it,
        // Acceleration and VelocityChange are not.
        body.Mass = 2f;
        f.Steps(1);

        body.AddForce(new Vector3(0, 10, 0), mode);
        Assert.Equal(Vector3.Zero, body.Velocity); // nothing happens before the step
        f.Steps(1);
        Assert.Equal(expected, body.Velocity.Y, 4);
        // Three more steps show that the push was used up by the first one; a force that lingered
        // would keep raising the speed.
        f.Steps(3);
        Assert.Equal(expected, body.Velocity.Y, 4);
    }

    [Fact]
    public void Forces_added_in_the_same_frame_add_up_and_a_reset_velocity_keeps_them()
    {
        using var f = new PhysicsFixture();
        var (body, _, _) = f.Ball(Vector3.Zero, gravity: false);
        body.Velocity = new Vector3(0, -20, 0);
        // The throw pattern: stop the body, then push it.
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(0, 400, 0));
        body.AddForce(new Vector3(0, 400, 0));
        f.Steps(1);
        Assert.Equal(16f, body.Velocity.Y, 3); // 800 · 0.02 / 1
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        using var f = new PhysicsFixture();
        var (body, _, _) = f.Ball(Vector3.Zero, gravity: false);
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        f.Steps(50);
        // The range also admits smooth exponential decay, 10 · e^-1 ≈ 3.68, so the exact drag
        // formula is not fixed here.
        Assert.InRange(body.Velocity.X, 3.5f, 3.8f); // 10 · 0.98^50 ≈ 3.64
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_moves_only_with_its_transform()
    {
        using var f = new PhysicsFixture();
        var (body, _, _) = f.Ball(new Vector3(0, 3, 0));
        body.IsKinematic = true;
        body.AddForce(new Vector3(0, 1000, 0), ForceMode.VelocityChange);
        f.Steps(20);
        Assert.Equal(new Vector3(0, 3, 0), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false; // a force queued while kinematic must not fire later
        f.Steps(1);
        // One step of gravity gives about -0.196, while a leftover push would show as roughly
        // +1000.
        Assert.True(body.Velocity.Y < 0);
    }
}
