/*
 * Checks the ball's own rules on a loaded board: lanes and side slides, throws, gates, bounces,
 * the loss on a wrong colour and the way its body is shown. Most tests load a JSON level into a
 * board scene, let the ball settle on its closed gate, set the playing flag to open the gates, and
 * fire swipe events or step physics. The scene records the states the ball asks for, and tests
 * wait on that record to learn that a gate or cube was reached. Where timing must be exact,
 * contacts are passed directly to the ball's handlers instead. One test plays a level through a
 * whole game.
 */
using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Objects;

public sealed class BallTests
{
    // Middle gate red over a red column; the right gate holds a colour ball over a blue column.
    private const string Board = """
        { "number": 1, "columns": 3,
          "gates": [ { "color": "Green" }, { "color": "Red", "powerUp": "FireBall" }, { "color": "Blue", "powerUp": "ColorBall" } ],
          "rows": [ "G R B", "G R B", "G R B", "G R B", "G R B", "G R B" ] }
        """;

    /// <summary>
    /// The ball starts over the middle, where a red gate stands above a blue column, so its first
    /// landing is a mismatch. Cubes are indexed row by row: 0 is red, while 1 and 4 are the blue
    /// ones of the first two rows.
    /// </summary>
    private const string WrongColourBelow = """
        { "number": 1, "columns": 3,
          "gates": [ { "color": "Red" }, { "color": "Red" }, { "color": "Blue" } ],
          "rows": [ "R B R", "R B R", "R B R" ] }
        """;

    [Fact]
    public void Side_swipes_move_one_lane_even_before_play_and_stop_at_the_outer_lanes()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        // Gives the ball time to come to rest on its gate in the middle lane, at X 0; the outer
        // lanes lie at -1.6 and 1.6.
        board.StepSeconds(0.5f);
        Assert.Equal(0f, ball.Transform.Position.X, 4);

        board.Input.OnSwipeRight.Fire();
        board.StepSeconds(0.2f);
        Assert.Equal(1.6f, ball.Transform.Position.X, 4);
        // The ball is already in the right lane, so this swipe must leave it there rather than
        // carry it off the board.
        board.Input.OnSwipeRight.Fire();
        board.StepSeconds(0.2f);
        Assert.Equal(1.6f, ball.Transform.Position.X, 4);

        board.Input.OnSwipeLeft.Fire();
        board.StepSeconds(0.2f);
        board.Input.OnSwipeLeft.Fire();
        board.StepSeconds(0.2f);
        Assert.Equal(-1.6f, ball.Transform.Position.X, 4);
        board.Input.OnSwipeLeft.Fire();
        board.StepSeconds(0.2f);
        Assert.Equal(-1.6f, ball.Transform.Position.X, 4);
    }

    [Theory]
    // Presses a few frames apart, each while the slide before it still runs: each aims from the lane the ball is
    // heading to, so the ball never ends between lanes or off the board.
    [InlineData("LL", 3, -1.6f)]
    [InlineData("LL", 5, -1.6f)]
    [InlineData("RR", 4, 1.6f)]
    [InlineData("LR", 3, 0f)]
    [InlineData("RLL", 2, -1.6f)]
    public void Quick_side_presses_before_play_move_lane_by_lane_and_stay_on_the_board(string presses, int framesApart, float lane)
    {
        using var board = new BoardScene();
        var ball = board.Load(Board).Ball!;
        board.StepSeconds(0.5f);
        var start = ball.Transform.Position;
        // For "RLL" the targets are 1.6, then 0, then -1.6, even though the ball has reached none
        // of them when the next press comes. Counting from its actual position instead could aim
        // between lanes.
        foreach (var p in presses)
        {
            (p == 'L' ? board.Input.OnSwipeLeft : board.Input.OnSwipeRight).Fire();
            board.Step(framesApart);
        }
        board.StepSeconds(0.5f);
        // Before play the lanes are not snapped: the gates it rests on may nudge it by a hair.
        Assert.Equal(lane, ball.Transform.Position.X, 2);
        Assert.Equal(start.Y, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void Two_quick_left_presses_on_the_menu_leave_the_ball_on_the_board_and_the_level_is_won_after_them()
    {
        // Gates and cubes share one colour, so no landing can lose the level and the outcome
        // depends on the ball staying over the columns.
        var green = Flow.FlowGame.Board(104, ["Green", "Green", "Green"], "G G G", "G G G");
        // The saved progress is written by the callback so that the game opens on level 104, the
        // one supplied here.
        using var game = Flow.FlowGame.Start(g => g.Resolve<IPrefsService>().Save(GameRepository.Key, new GameRepository { Level = 104, CityPlayed = true }), (104, green));
        game.StepSeconds(1);
        for (int i = 0; i < 2; i++)
        {
            game.Input.PressKey(Key.Left);
            game.Step();
            game.Input.ReleaseKey(Key.Left);
            // With the release frame before it, the second press comes four frames after the
            // first.
            game.Step(3);
        }
        game.StepSeconds(0.5f);
        var ball = game.Board().Ball!;
        Assert.Equal(-1.6f, ball.Transform.Position.X, 2);

        var ended = new List<bool>();
        game.Resolve<IGameController>().OnComplete.Subscribe(ended.Add);
        game.Tap();
        Key[] sideways = [Key.Right, Key.Right, Key.Left, Key.Left];
        // Every sixth turn moves sideways and the others throw down. From the left lane the cycle
        // right, right, left, left visits 0, 1.6, 0 and -1.6, so all three columns get cleared. A
        // turn lasts 27 frames, which limits the loop to about 135 s of play.
        for (int i = 0; i < 300 && ended.Count == 0; i++)
        {
            game.Key(i % 6 == 5 ? sideways[i / 6 % 4] : Key.Down);
            game.Step(25);
        }
        Assert.Equal([true], ended);
    }

    [Fact]
    public void A_ball_that_gets_below_the_ground_is_put_back_where_it_started_over_the_nearest_lane()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        board.StepSeconds(0.5f);
        var start = ball.Transform.Position;
        // X -3.5 is outside the board and nearest to the left lane at -1.6; the height is two
        // units under the ground.
        ball.Transform.Position = new Vector3(-3.5f, level.Ground!.Transform.Position.Y - 2f, start.Z);
        board.Step();
        Assert.Equal(-1.6f, ball.Transform.Position.X, 4);
        // It drops back onto its gate, as at the start.
        board.StepSeconds(0.5f);
        Assert.Equal(start.Y, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void Up_and_down_swipes_do_nothing_until_the_ball_has_passed_a_gate()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        board.StepSeconds(0.5f);
        // Taken once the ball is at rest, so a later difference could come only from the swipes.
        var y = level.Ball!.Transform.Position.Y;

        board.Input.OnSwipeUp.Fire();
        board.Input.OnSwipeDown.Fire();
        board.StepSeconds(0.3f);

        Assert.Empty(board.States.Entered);
        Assert.Equal(y, level.Ball.Transform.Position.Y, 3);
        Assert.Equal(ColorId.None, level.Ball.ColorId);
    }

    [Fact]
    public void Falling_through_the_opened_gate_takes_its_colour_and_power_up()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        var middle = level.ColorTriggers[1];
        board.StepSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y > level.ColorTriggersY, "the closed gate holds the ball");
        // Another second of waiting on the closed gate must not repeat the jump sound: it is in
        // the list once.
        board.StepSeconds(1f);
        Assert.Equal(["jump"], board.Audio.Played);

        board.Game.IsPlaying.Value = true;
        board.StepUntil(() => ball.ColorId != ColorId.None, 2f);

        Assert.Equal(ColorId.Red, ball.ColorId);
        Assert.Equal(PowerUpId.FireBall, ball.ActivePowerUp?.Id);
        // The power-up moves rather than being copied: the gate is left empty with its fire look
        // off, and the ball's own fire look comes on.
        Assert.Equal(PowerUpId.None, middle.PowerUpId);
        Assert.False(middle.SceneObject.FindChild("fire")!.ActiveSelf);
        Assert.True(ball.SceneObject.Find("look/fire")!.ActiveSelf);
        var (state, settings) = Assert.Single(board.States.Entered);
        Assert.IsType<ColorTriggerEnterState>(state);
        Assert.Same(middle, settings!.ColorTrigger);
    }

    [Fact]
    public void A_ball_with_a_power_up_takes_a_gate_colour_but_leaves_its_power_up()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        var right = level.ColorTriggers[2];
        board.StepSeconds(0.3f);
        board.Game.IsPlaying.Value = true;
        // The first landing proves that the ball has fallen through the middle gate and taken its
        // fire ball.
        board.StepUntil(() => board.States.Entered.Any(e => e.State is CubeCollideState), 3f);

        board.Input.OnSwipeRight.Fire();
        // Lets the slide finish, so the up throw passes through the right gate, which holds a
        // colour ball.
        board.StepSeconds(0.15f);
        board.Input.OnSwipeUp.Fire();
        board.StepUntil(() => ball.ColorId == ColorId.Blue, 3f);

        Assert.Equal(PowerUpId.FireBall, ball.ActivePowerUp?.Id);
        // The gate keeps what the ball could not take, while its blue colour was still passed on.
        Assert.Equal(PowerUpId.ColorBall, right.PowerUpId);
        Assert.Contains(board.States.Entered, e => e.State is MovingUpState);
    }

    [Fact]
    public void A_thrown_up_ball_passes_the_gates_and_is_capped_above_them()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        board.Game.IsPlaying.Value = true;
        board.StepUntil(() => board.States.Entered.Any(e => e.State is CubeCollideState), 3f);
        // Drops the gate entry of the first fall, so the check below can be met only by a gate
        // passed after the throw.
        board.States.Entered.Clear();

        board.Input.OnSwipeUp.Fire();
        var highest = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            board.Step();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }

        Assert.Contains(board.States.Entered, e => e.State is ColorTriggerEnterState);
        // The lower bound shows that the throw really gets up to the cap, the upper one that it
        // does not shoot past it.
        Assert.InRange(highest, ball.MaxY - 0.5f, ball.MaxY + 0.5f);
    }

    [Fact]
    public void Bounces_leave_a_cube_at_exactly_seven_upward_and_squash_the_ball()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        // The squash is applied to this child. The ball's own transform must keep its scale, as
        // checked further down.
        var look = ball.SceneObject.FindChild("look")!.Transform;
        var startScale = look.LossyScale;
        board.Game.IsPlaying.Value = true;
        // Frames of one physics step each, so the speed is read right after the contact step.
        for (int i = 0; i < 200 && !board.States.Entered.Any(e => e.State is CubeCollideState); i++) board.Host.Step(0.02f);

        var (_, settings) = board.States.Entered.Last();
        Assert.Same(level.AllCubes[1], settings!.CollidedCube);
        Assert.Equal(Ball.BounceSpeed, ball.Velocity.Y, 4);
        // The squash is read one step after the contact: wider and flatter than at the start, and
        // back to the exact start scale 0.4 s later.
        board.Host.Step(0.02f);
        Assert.True(look.LossyScale.X > startScale.X && look.LossyScale.Y < startScale.Y);
        Assert.Equal(startScale, ball.Transform.LocalScale);
        board.StepSeconds(0.4f);
        Assert.Equal(startScale, look.LossyScale);
    }

    [Fact]
    public void Landing_on_a_cube_of_another_colour_without_a_power_up_loses_the_level()
    {
        using var board = new BoardScene();
        var level = board.Load(WrongColourBelow);
        var results = new List<bool>();
        // Holding the subscription in a using local keeps it alive until the test ends.
        using var _ = board.Game.OnComplete.Subscribe(results.Add);
        board.Game.IsPlaying.Value = true;
        board.StepUntil(() => results.Count > 0, 3f);
        // Runs on after the loss so that a second report, or a cube state entered late, would be
        // noticed.
        board.StepSeconds(0.5f);

        Assert.Equal([false], results);
        Assert.True(level.Ball!.IsLost);
        Assert.Equal(Vector3.Zero, level.Ball.Velocity);
        Assert.DoesNotContain(board.States.Entered, e => e.State is CubeCollideState);
    }

    [Fact]
    public void A_bounce_that_would_reach_the_gates_is_stopped_below_them_without_an_up_throw()
    {
        // The top row sits just under the gates: a free bounce of 7 would carry the ball through them.
        using var board = new BoardScene();
        var level = board.Load("""
            { "number": 1, "columns": 3, "randomGeneration": true,
              "generation": { "rows": 5, "startY": 0.6 },
              "gates": [ { "color": "Red" }, { "color": "Red" }, { "color": "Red" } ],
              "powerUps": { "fireBall": 0, "colorBall": 0, "lightningBall": 0 } }
            """);
        var ball = level.Ball!;
        board.Game.IsPlaying.Value = true;
        board.StepUntil(() => board.States.Entered.Any(e => e.State is CubeCollideState), 3f);

        var highest = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            board.Step();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }

        // The highest the ball's centre may rise: half the ball's height plus a margin of 0.25
        // below the gate line.
        var stopBelow = level.ColorTriggersY - (ball.Transform.LocalScale.Y * 0.5f + 0.25f);
        Assert.InRange(highest, stopBelow - 0.2f, stopBelow + 0.2f);
        // The record is not cleared here, so the single entry is the first fall; a bounce up
        // through the gates would add another.
        Assert.Single(board.States.Entered, e => e.State is ColorTriggerEnterState);
    }

    [Fact]
    public void A_ball_pushed_off_its_lane_is_put_back_on_the_nearest_one()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        board.Game.IsPlaying.Value = true;
        board.StepSeconds(0.5f);

        // 1.1 is 0.5 away from the right lane and 1.1 from the middle, so one frame of play must
        // put the ball at 1.6.
        ball.Transform.Position = ball.Transform.Position with { X = 1.1f };
        board.Step();
        Assert.Equal(1.6f, ball.Transform.Position.X, 4);
    }
    [Fact]
    public void A_wrong_cube_touched_within_0_1_s_of_a_breaking_hit_is_forgiven_and_a_loss_is_reported_once()
    {
        using var board = new BoardScene();
        var level = board.Load(WrongColourBelow);
        var ball = level.Ball!;
        var results = new List<bool>();
        using var _ = board.Game.OnComplete.Subscribe(results.Add);
        board.StepSeconds(0.5f);
        ((ITriggerHandler)ball).OnTriggerEnter(level.ColorTriggers[0].GetComponent<Collider>()!);
        var red = level.AllCubes[0];
        var blue = level.AllCubes[1];

        // The red cube matches the colour just taken from the gate and opens the grace time. The
        // blue touches at the same moment and one step later fall inside it and must not lose the
        // level.
        Touch(ball, red);
        Touch(ball, blue);
        board.Step();
        Touch(ball, blue);
        Assert.Empty(results);
        Assert.False(ball.IsLost);

        // Steps just past the grace time, so the next blue touch counts.
        board.StepSeconds(Ball.BreakGrace + 0.02f);
        // Two wrong cubes touched in one step end the level once.
        Touch(ball, blue);
        Touch(ball, level.AllCubes[4]);
        Assert.Equal([false], results);
        Assert.True(ball.IsLost);
        // A lost ball is taken out of the physics simulation's control, so forces no longer move
        // it.
        Assert.True(ball._rigidbody.IsKinematic);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_down_throw_lands_the_body_shows_again_unless_the_power_up_look_hides_it(bool lookHidesBody)
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        board.StepSeconds(0.3f);
        // Sets the flag on every power-up before the gate is touched, because the body is hidden
        // or shown when the ball takes the power-up.
        ball._powerUps = [.. ball._powerUps.Select(p => p with { DisableMainRenderer = lookHidesBody })];
        var gate = level.ColorTriggers[0];
        gate.SetPowerUp(PowerUpId.LightningBall);
        ((ITriggerHandler)ball).OnTriggerEnter(gate.GetComponent<Collider>()!);
        Assert.Equal(!lookHidesBody, ball._renderer!.Enabled);

        board.Input.OnSwipeDown.Fire();
        Assert.False(ball._renderer.Enabled);
        Assert.True(ball._speedingObject!.ActiveSelf);
        // Landing on the ground ends the throw without involving cube colours. The speeding look
        // goes off, and the body returns only if the power-up look does not hide it.
        Touch(ball, level.Ground!);

        Assert.False(ball._speedingObject.ActiveSelf);
        Assert.Equal(!lookHidesBody, ball._renderer.Enabled);
        // Without a power-up nothing hides the body any more, so it must show in both cases.
        ball.ClearPowerUp();
        Assert.True(ball._renderer.Enabled);
    }

    [Fact]
    public void During_play_a_side_swipe_holds_the_ball_at_its_height_while_it_slides_then_lets_it_move_again()
    {
        using var board = new BoardScene();
        var level = board.Load(Board);
        var ball = level.Ball!;
        board.Game.IsPlaying.Value = true;
        // Frames of one physics step each.
        for (int i = 0; i < 200 && !board.States.Entered.Any(e => e.State is CubeCollideState); i++) board.Host.Step(0.02f);
        // One step past the contact the ball is moving up fast, which makes a later stop in height
        // meaningful.
        board.Host.Step(0.02f);
        var rising = ball.Transform.Position.Y;
        Assert.True(ball.Velocity.Y > 5f);

        board.Input.OnSwipeRight.Fire();
        // Five steps are 0.1 s. At more than 5 units a second, one free step of 0.02 s would
        // already move the ball about 0.1, twice the tolerance allowed below. The slide to the
        // right lane has to finish in the same time.
        for (int i = 0; i < 5; i++) board.Host.Step(0.02f);
        var held = ball.Transform.Position.Y;
        Assert.InRange(held - rising, -0.05f, 0.05f);
        Assert.Equal(level.AcceptableXPoints[2], ball.Transform.Position.X, 3);

        // Another 0.2 s, enough for the hold to end and the height to change visibly in either
        // direction.
        for (int i = 0; i < 10; i++) board.Host.Step(0.02f);
        Assert.True(MathF.Abs(ball.Transform.Position.Y - held) > 0.1f, "the ball moves again once the hold is over");
    }

    /// <summary>A contact of the ball with a piece of the board, coming down onto it.</summary>
    private static void Touch(Ball ball, Component piece) =>
        ((ICollisionHandler)ball).OnCollisionEnter(new Collision(piece.GetComponent<Collider>()!, new Vector3(0, -5, 0), Vector3.UnitY, piece.Transform.Position));
}
