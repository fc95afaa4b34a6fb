using System.Numerics;

namespace Tintfall.Engine.Tests.Physics;

public class TriggerAndLifecycleTests
{
    [Fact]
    public void A_ball_passes_through_a_trigger_and_both_sides_hear_each_entry_once()
    {
        using var f = new PhysicsFixture();
        var (gate, gateEvents) = f.Box(new Vector3(0, 2, 0), new Vector3(1, 0.4f, 1), "gate");
        gate.IsTrigger = true;
        var (ball, ballCollider, ballEvents) = f.Ball(new Vector3(0, 4, 0));

        // The gate spans y 1.8 to 2.2, so a ball centre below 0 is well clear of it and the first
        // visit has ended.
        f.StepUntil(() => ball.Position.Y < 0);

        Assert.Same(gate, Assert.Single(ballEvents.Triggers));
        Assert.Same(ballCollider, Assert.Single(gateEvents.Triggers));
        Assert.Empty(ballEvents.Contacts);
        // Nothing pushed the ball: it fell freely all the way.
        Assert.InRange(ball.Velocity.Y, -9.81f * f.Host.Time.TimeSinceStart - 0.01, -9.81f * f.Host.Time.TimeSinceStart + 0.25);

        // Thrown back up through the same gate: a new entry.
        ball.Velocity = Vector3.Zero;
        ball.AddForce(new Vector3(0, 12, 0), ForceMode.VelocityChange);
        // At 2.5 the ball's lowest point is 2.25, just above the gate's top, so the whole second
        // pass is covered.
        f.StepUntil(() => ball.Position.Y > 2.5f);
        Assert.Equal(2, ballEvents.Triggers.Count);
        Assert.Equal(2, gateEvents.Triggers.Count);
    }

    [Fact]
    public void A_solid_gate_turned_into_a_trigger_lets_the_resting_ball_fall_through()
    {
        using var f = new PhysicsFixture();
        var (gate, _) = f.Box(new Vector3(0, 2, 0), new Vector3(1, 0.4f, 1), "gate");
        var (ball, _, events) = f.Ball(new Vector3(0, 2.5f, 0));
        f.Steps(30);
        Assert.Single(events.Contacts);
        // Gate top 2.2 plus radius 0.25: the ball only had 0.05 to drop before coming to rest.
        Assert.Equal(2.45f, ball.Position.Y, 2);

        gate.IsTrigger = true;
        // Thirty steps are 0.6 s, a free fall of about 1.8, which takes the ball from 2.45 to well
        // under the 1.5 checked below.
        f.Steps(30);
        Assert.Same(gate, Assert.Single(events.Triggers));
        Assert.True(ball.Position.Y < 1.5f);
    }

    /// <summary>
    /// The ways a collider can leave the simulation: through its own object, through a parent,
    /// through the component alone, or for good.
    /// </summary>
    public enum SwitchOff { Deactivated, ParentDeactivated, ColliderDisabled, Destroyed }

    [Theory]
    [InlineData(SwitchOff.Deactivated)]
    [InlineData(SwitchOff.ParentDeactivated)]
    [InlineData(SwitchOff.ColliderDisabled)]
    [InlineData(SwitchOff.Destroyed)]
    public void A_switched_off_collider_takes_no_part(SwitchOff how)
    {
        using var f = new PhysicsFixture();
        var board = f.Scene.CreateObject("board");
        var (box, boxEvents) = f.Box(Vector3.Zero, parent: board);
        var (ball, _, ballEvents) = f.Ball(new Vector3(0, 1.5f, 0));
        switch (how)
        {
            case SwitchOff.Deactivated: box.SceneObject.SetActive(false); break;
            case SwitchOff.ParentDeactivated: board.SetActive(false); break;
            case SwitchOff.ColliderDisabled: box.Enabled = false; break;
            case SwitchOff.Destroyed: box.SceneObject.Destroy(); break;
        }

        f.Steps(50);

        Assert.True(ball.Position.Y < -2f);
        Assert.Empty(ballEvents.Contacts);
        Assert.Empty(boxEvents.Contacts);
    }

    [Fact]
    public void A_reactivated_collider_takes_part_again()
    {
        using var f = new PhysicsFixture();
        var (box, _) = f.Box(Vector3.Zero);
        box.SceneObject.SetActive(false);
        // Stepping while the box is inactive lets the simulation run without it before it returns.
        f.Steps(2);
        box.SceneObject.SetActive(true);
        var (ball, _, events) = f.Ball(new Vector3(0, 1.5f, 0));
        f.Steps(50);
        Assert.Single(events.Contacts);
        Assert.Equal(0.75f, ball.Position.Y, 2);
    }

    [Fact]
    public void Handlers_may_destroy_and_rebuild_the_world_from_inside_a_contact()
    {
        using var f = new PhysicsFixture();
        // Two cubes side by side under the ball: it touches both in the same step.
        var (left, _) = f.Box(new Vector3(-0.5f, 0, 0), name: "left");
        var (right, rightEvents) = f.Box(new Vector3(0.5f, 0, 0), name: "right");
        var (gate, _) = f.Box(new Vector3(4, 0, 0), name: "gate");
        var (ball, _, events) = f.Ball(new Vector3(0, 2, 0));
        var built = 0;
        // This runs for every contact of the ball, including those with the floors it builds.
        // Landing on an "extra" destroys it and puts another in the same place, so the ball still
        // finds support at -3 + 0.5 + 0.25 = -2.25.
        events.OnContact = hit =>
        {
            hit.SceneObject.Destroy();
            gate.IsTrigger = true;
            ball.Velocity = new Vector3(0, -1, 0);
            var extra = f.Scene.CreateObject("extra");
            extra.Position = new Vector3(0, -3, 0);
            extra.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 1) });
            built++;
        };
        // The right cube's own handler also tears down the left one.
        rightEvents.OnContact = _ => left.SceneObject.Destroy();

        f.StepUntil(() => events.Contacts.Count > 0);
        f.Steps(60);

        Assert.True(left.SceneObject.IsDestroyed);
        Assert.True(right.SceneObject.IsDestroyed);
        Assert.DoesNotContain(left.SceneObject, f.Scene.Roots);
        // The ball fell through where the cubes were and landed on the floor built in the callback.
        Assert.Equal(-2.25f, ball.Position.Y, 2);
        // One floor per recorded contact shows that the handler ran to its end each time, despite
        // the changes it made.
        Assert.Equal(events.Contacts.Count, built);
        Assert.Equal("extra", events.Contacts[^1].SceneObject.Name);
    }

    [Fact]
    public void A_handler_that_deactivates_the_other_side_stops_its_delivery()
    {
        using var f = new PhysicsFixture();
        var (cube, cubeEvents) = f.Box(Vector3.Zero, name: "cube");
        var (_, _, ballEvents) = f.Ball(new Vector3(0, 1.5f, 0));
        // The ball's side hears of the contact first, so the cube is already inactive when its own
        // turn comes.
        ballEvents.OnContact = hit => hit.SceneObject.SetActive(false);

        f.Steps(40);

        Assert.Single(ballEvents.Contacts);
        Assert.Empty(cubeEvents.Contacts);
        Assert.False(cube.SceneObject.ActiveSelf);
    }
}
