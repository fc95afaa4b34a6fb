/*
 * Checks collision response and contact events by placing balls and boxes with PhysicsFixture and
 * stepping it one physics step of 0.02 s per frame. Tests step a fixed number of times or until a
 * condition holds, then read positions, velocities and the contacts kept by the EventRecorder on
 * each object. Many expected heights come from the fixture's default shapes: a unit box has its
 * top 0.5 above its centre and a ball has a radius of 0.25, so a ball rests 0.75 above the box's
 * centre.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_ball_bounces_off_a_box_and_both_sides_hear_one_contact_with_the_impact_velocity()
    {
        using var f = new PhysicsFixture();
        var (box, boxEvents) = f.Box(Vector3.Zero); // top face at y = 0.5
        box.Bounciness = 0.5f;
        var (ball, ballCollider, ballEvents) = f.Ball(new Vector3(0, 3, 0));

        f.StepUntil(() => ballEvents.Contacts.Count > 0);

        var hit = Assert.Single(ballEvents.Contacts);
        var impact = MathF.Sqrt(2 * 9.81f * (3f - 0.75f)); // free fall down to touching height
        Assert.Same(box, hit.Collider);
        Assert.Same(box.SceneObject, hit.SceneObject);
        // The velocity is that of the receiver relative to the other side, hence negative for a
        // falling ball. The impact is about 6.64 units/s; the tolerance of 0.3 covers the 9.81 *
        // 0.02 = 0.2 units/s that one step of gravity adds.
        Assert.Equal(-impact, hit.RelativeVelocity.Y, 0.3f);
        Assert.Equal(0f, hit.RelativeVelocity.X);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // Handlers run after the response: the ball is already on its way up, at half the impact speed.
        var after = ballEvents.OwnVelocityAtContact[0].Y;
        Assert.InRange(after, 0.45f * impact, 0.55f * impact);
        Assert.True(ball.Position.Y >= 0.75f - 1e-4f);

        var seenByBox = Assert.Single(boxEvents.Contacts);
        Assert.Same(ballCollider, seenByBox.Collider);
        // The box hears the same contact mirrored: relative velocity and normal both change sign,
        // so the normal points towards whoever receives the event.
        Assert.Equal(-hit.RelativeVelocity, seenByBox.RelativeVelocity);
        Assert.Equal(-Vector3.UnitY, seenByBox.Normal);

        // Up and back down again: the second touch is a new contact.
        f.StepUntil(() => ball.Velocity.Y < 0);
        Assert.Single(ballEvents.Contacts);
        f.StepUntil(() => ballEvents.Contacts.Count > 1);
        // Without losses in flight the ball comes back as fast as it left, so the second impact
        // matches the upward speed after the first bounce.
        Assert.Equal(-after, ballEvents.Contacts[1].RelativeVelocity.Y, 0.3f);
    }

    [Fact]
    public void A_ball_resting_on_the_ground_reports_its_landing_once()
    {
        using var f = new PhysicsFixture();
        var (ground, _) = f.Box(Vector3.Zero, new Vector3(6, 1, 1));
        ground.Bounciness = 1f; // slow contacts must not bounce even off a fully elastic floor
        // The ball drops only 0.03, from 0.78 to its resting height of 0.75, and lands at about
        // 0.77 units/s.
        var (ball, _, events) = f.Ball(new Vector3(0, 0.78f, 0));

        f.Steps(200);

        Assert.Single(events.Contacts);
        Assert.Equal(0.75f, ball.Position.Y, 2);
        // A resting ball may still show the speed gained from one step of gravity, about 0.2
        // units/s downwards, but nothing upwards.
        Assert.InRange(ball.Velocity.Y, -0.25f, 0f);
    }

    [Fact]
    public void A_collider_without_a_body_and_a_kinematic_body_push_but_are_never_pushed()
    {
        using var f = new PhysicsFixture();
        var (ball, _, events) = f.Ball(new Vector3(-2, 0, 0), gravity: false);
        var (wall, _) = f.Box(Vector3.Zero);
        var wallBody = wall.SceneObject.AddComponent(new Rigidbody { IsKinematic = true });
        ball.Velocity = new Vector3(10, 0, 0);

        f.StepUntil(() => events.Contacts.Count > 0);
        f.Steps(5);
        Assert.Equal(Vector3.Zero, wall.SceneObject.Position);
        Assert.Equal(Vector3.Zero, wallBody.Velocity);
        Assert.True(ball.Velocity.X <= 0f);
        // The wall's left face is at -0.5, so a ball of radius 0.25 has to stay at or left of
        // -0.75; the small margin is for rounding.
        Assert.True(ball.Position.X <= -0.75f + 1e-4f);

        // A platform moved by its transform (as a tween does) lifts a ball resting on it.
        var (resting, _, _) = f.Ball(new Vector3(5, 0.76f, 0));
        var (platform, _) = f.Box(new Vector3(5, 0, 0));
        f.Steps(10);
        for (int i = 1; i <= 20; i++)
        {
            platform.SceneObject.Position = new Vector3(5, i * 0.05f, 0);
            f.Steps(1);
        }
        Assert.Equal(new Vector3(5, 1, 0), platform.SceneObject.Position);
        // After 20 moves of 0.05 the platform is at height 1, and the ball rests on it at 1 + 0.5
        // + 0.25 = 1.75.
        Assert.Equal(1.75f, resting.Position.Y, 2);
    }

    [Fact]
    public void Two_dynamic_bodies_exchange_momentum()
    {
        using var f = new PhysicsFixture();
        var (left, leftCollider, _) = f.Ball(new Vector3(-1, 0, 0), gravity: false);
        var (right, rightCollider, _) = f.Ball(new Vector3(1, 0, 0), gravity: false);
        leftCollider.Bounciness = rightCollider.Bounciness = 1f;
        right.Mass = 3f;
        left.Velocity = new Vector3(8, 0, 0);

        f.Steps(30);

        // Elastic: left bounces back, momentum and energy kept.
        Assert.Equal(-4f, left.Velocity.X, 2);
        Assert.Equal(4f, right.Velocity.X, 2);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(40f, 20f)]
    public void A_small_fast_ball_does_not_pass_through_a_cube(float speed, float angleDegrees)
    {
        using var f = new PhysicsFixture();
        var (cube, _) = f.Box(Vector3.Zero);
        var a = angleDegrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), -MathF.Sin(a), 0);
        // At 40 units/s a step covers 0.8. Three steps bring the straight shot to x = -0.76, just
        // short of touching at -0.75, and an unchecked fourth would put it at 0.04, past the
        // cube's centre.
        var (ball, _, events) = f.Ball(-dir * 3.16f, gravity: false); // one step short of touching at full speed
        ball.Velocity = dir * speed;

        f.Steps(15);

        Assert.Single(events.Contacts);
        Assert.Same(cube, events.Contacts[0].Collider);
        Assert.True(ball.Position.X < -0.74f, $"ball ended at {ball.Position}");
        Assert.True(ball.Velocity.X <= 0f);
    }

    [Fact]
    public void A_fast_ball_thrown_down_lands_on_a_thin_ground()
    {
        using var f = new PhysicsFixture();
        f.Box(Vector3.Zero, new Vector3(4, 0.2f, 1));
        var (ball, _, events) = f.Ball(new Vector3(0, 2, 0));
        // A step of 0.8 is longer than the 0.7 over which ball and ground overlap (0.5 of diameter
        // plus 0.2 of thickness), so testing only the positions at the ends of steps could miss
        // the hit.
        ball.AddForce(new Vector3(0, -2000, 0)); // 40 units/s after one step

        f.Steps(20);

        Assert.Single(events.Contacts);
        Assert.Equal(0.35f, ball.Position.Y, 2);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_bodys_object_too()
    {
        using var f = new PhysicsFixture();
        f.Box(Vector3.Zero, new Vector3(4, 1, 1));
        var root = f.Scene.CreateObject("ball");
        root.Position = new Vector3(0, 2, 0);
        // The body sits on the root and the collider on the child, so one touch has to reach the
        // recorders on both objects.
        root.AddComponent<Rigidbody>();
        var rootEvents = root.AddComponent<EventRecorder>();
        var shape = f.Scene.CreateObject("shape", root);
        shape.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        shape.AddComponent(new SphereCollider { Radius = 0.25f });
        var shapeEvents = shape.AddComponent<EventRecorder>();

        f.Steps(60);

        Assert.Single(rootEvents.Contacts);
        Assert.Single(shapeEvents.Contacts);
        Assert.Equal(0.75f, shape.Position.Y, 2); // the child rests on the box, carrying its parent
        Assert.Equal(1.25f, root.Position.Y, 2);
    }

    [Fact]
    public void Box_colliders_use_scale_and_centre_offset()
    {
        using var f = new PhysicsFixture();
        var (box, _) = f.Box(new Vector3(0, 0, 0));
        box.SceneObject.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        box.Center = new Vector3(0, 1, 0); // scaled: world centre at y = 0.5, top at 0.75
        box.Size = new Vector3(1, 1, 1);
        // At x = 0.9 the ball is above the box only if the scale widens it to a half width of 1;
        // unscaled, it would fall past the edge at 0.5. It rests at 0.75 + 0.25 = 1.0.
        var (ball, _, _) = f.Ball(new Vector3(0.9f, 2, 0));

        f.Steps(100);

        Assert.Equal(1.0f, ball.Position.Y, 2);
    }
}
