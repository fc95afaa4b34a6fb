namespace Tintfall;

/// <summary>A move with what the novice expects it to lead to at the next landing; a slide may take several lanes in a row.</summary>
public readonly record struct RankedMove(DemoMove Move, float Score, int Steps = 1);

/// <summary>
/// How a newcomer judges the board: only the next landing counts. Each of the five moves (wait, the two slides,
/// the two throws) is scored by what the ball would land on next with the colour it would have then: a cube it
/// breaks is good, the bare ground is nothing, a cube of another colour loses the level. Nothing further ahead
/// is weighed: no second bounce, no slide after the next one, no thought of which cubes are best left for later.
/// </summary>
public sealed class NovicePlanner
{
    /// <summary>The score of a move that lands on a cube of another colour: the level is lost.</summary>
    public const float Loss = -10f;

    /// <summary>What breaking a cube is worth at the next landing.</summary>
    public const float Break = 1f;

    /// <summary>A throw down breaks the same cube sooner.</summary>
    public const float DownBonus = 0.3f;

    /// <summary>A throw up costs a flight to the gates and back.</summary>
    public const float UpCost = 0.35f;

    /// <summary>Each lane slid above the gates to reach the gate wanted.</summary>
    public const float GateDistanceCost = 0.15f;

    /// <summary>Each lane slid below the gates.</summary>
    public const float SlideCost = 0.05f;

    /// <summary>A slide on the way down from a gate, to the lane next to it.</summary>
    public const float SlideAfterGateCost = 0.25f;

    /// <summary>A ball rising faster than this has been thrown up (a bounce leaves at 7) and will reach the gates.</summary>
    public const float ThrownUpSpeed = 10f;

    /// <summary>Strength of the world's gravity, for when the ball will land.</summary>
    public float Gravity { get; set; } = 9.81f;

    private readonly RankedMove[] _moves = new RankedMove[5];
    private int _count;

    /// <summary>
    /// The moves open now, best first (ties keep the order wait, left, right, down, up, so a newcomer waits
    /// when nothing is better). Returns how many there are in <see cref="Ranked"/>.
    /// </summary>
    /// <param name="lead">
    /// How long the hand takes to act: a throw down that could only come after the ball has landed is no option
    /// (it would hit whatever lies under the cube the ball is about to break).
    /// </param>
    /// <param name="soonest">The quickest the hand may act; a rising ball is lowest then, so slides are judged from it too.</param>
    public int Rank(BoardReading b, bool playing, bool canThrow, bool powerUpUsable = true, float lead = 0f, float soonest = 0f)
    {
        int count = 0;
        _count = 0;
        if (b.Lanes == 0 || b.BallLost) return 0;
        var lane = b.BallLane;
        var y = b.BallPosition.Y;
        var r = b.BallRadius;
        var vy = b.BallVelocity.Y;
        var powered = powerUpUsable && b.BallPowerUp != PowerUpId.None;

        var aboveGates = y - r > b.GateY + b.GateHalfHeight + DemoPlanner.Clearance;
        var thrownUp = vy > ThrownUpSpeed && y < b.GateY;
        if (!playing || aboveGates || thrownUp)
        {
            // Coming down through a gate: which gate, and so which colour, to land with.
            // A slide toward another gate waits until the ball will be clear of the cubes on its way when the
            // hand moves; started from deep in a pit it would run into a wall.
            Add(ref count, DemoMove.None, GateLanding(b, lane, lane, powered));
            var clear = !playing || MathF.Min(PredictedBottom(b, soonest), PredictedBottom(b, lead)) > HighestSurface(b) + DemoPlanner.Clearance;
            if (clear && lane > 0) Add(ref count, DemoMove.Left, BestGate(b, lane, -1, powered));
            if (clear && lane < b.Lanes - 1) Add(ref count, DemoMove.Right, BestGate(b, lane, 1, powered));
        }
        else if (y + r > b.GateY - b.GateHalfHeight - DemoPlanner.Clearance || vy < -DemoPlanner.ThrownDownSpeed)
        {
            // Inside the gate row a slide would take a neighbour's colour on the way; a ball thrown down is
            // committed to its lane. Either way: wait and see.
            Add(ref count, DemoMove.None, 0f);
        }
        else
        {
            var here = Landing(b, lane, b.BallColor, powered);
            Add(ref count, DemoMove.None, here);
            var bottom = MathF.Min(PredictedBottom(b, soonest), PredictedBottom(b, lead));
            if (lane > 0) Add(ref count, DemoMove.Left, BestSlide(b, lane, -1, b.BallColor, powered, bottom));
            if (lane < b.Lanes - 1) Add(ref count, DemoMove.Right, BestSlide(b, lane, 1, b.BallColor, powered, bottom));
            if (canThrow && b.BallColor != ColorId.None)
            {
                if (TimeToLand(b, lane) > lead)
                    Add(ref count, DemoMove.Down, here > 0 ? here + DownBonus : here < 0 ? here : -0.2f);
                var up = float.NegativeInfinity;
                for (int g = 0; g < b.Lanes; g++)
                    up = MathF.Max(up, GateLanding(b, lane, g, powered));
                // Too late to throw before a landing that loses: the throw would come after it.
                if (here < 0 && TimeToLand(b, lane) < soonest) up = here + UpCost;
                Add(ref count, DemoMove.Up, up - UpCost);
            }
        }

        // Insertion sort, stable: the first listed of equal moves stays first.
        for (int i = 1; i < count; i++)
        {
            var m = _moves[i];
            int j = i - 1;
            while (j >= 0 && _moves[j].Score < m.Score)
            {
                _moves[j + 1] = _moves[j];
                j--;
            }
            _moves[j + 1] = m;
        }
        _count = count;
        return count;
    }

    /// <summary>The moves of the last <see cref="Rank"/>, best first.</summary>
    public ReadOnlySpan<RankedMove> Ranked => _moves.AsSpan(0, _count);

    private void Add(ref int count, DemoMove move, float score) => _moves[count++] = new RankedMove(move, score);

    private void Add(ref int count, DemoMove move, (float Score, int Steps) best) => _moves[count++] = new RankedMove(move, best.Score, best.Steps);

    /// <summary>
    /// Sliding to one side, the lane landed in: the next one, or one further while the ball flies above the lanes
    /// in between (a slide keeps the ball's height), less a little for each lane slid.
    /// </summary>
    private static (float Score, int Steps) BestSlide(BoardReading b, int from, int side, ColorId color, bool powered, float bottom)
    {
        var best = float.NegativeInfinity;
        int steps = 1;
        var cubeHeight = b.Lanes > 1 ? MathF.Abs(b.LaneX[1] - b.LaneX[0]) : 1f;
        for (int lane = from + side; (uint)lane < (uint)b.Lanes; lane += side)
        {
            // Below the top cube's foot, the slide runs into the side of a cube further down, of whatever colour.
            var meets = b.TopCube[lane] >= 0 && bottom + b.BallRadius < b.SurfaceY[lane] - cubeHeight && !powered
                ? Loss
                : Landing(b, lane, color, powered);
            var score = meets - SlideCost * Math.Abs(lane - from);
            if (score > best)
            {
                best = score;
                steps = Math.Abs(lane - from);
            }
            // A lane the ball cannot fly over is where the slide ends, on top or against its side.
            if (b.SurfaceY[lane] + DemoPlanner.Clearance >= bottom) break;
        }
        return (best, steps);
    }

    /// <summary>Where the ball's lowest point will be <paramref name="after"/> seconds from now, flying freely.</summary>
    private float PredictedBottom(BoardReading b, float after)
    {
        var vy = b.BallVelocity.Y;
        var y = b.BallPosition.Y + vy * after - 0.5f * Gravity * after * after;
        // A thrown ball is stopped above the gates; a ball that only bounced never rises above its apex.
        if (vy > 0) y = MathF.Min(y, vy > ThrownUpSpeed ? b.GateY + Ball.CapAboveGates : b.BallPosition.Y + vy * vy / (2f * Gravity));
        return y - b.BallRadius;
    }

    private static float HighestSurface(BoardReading b)
    {
        var highest = float.NegativeInfinity;
        for (int lane = 0; lane < b.Lanes; lane++) highest = MathF.Max(highest, b.SurfaceY[lane]);
        return highest;
    }

    /// <summary>Seconds until the falling or rising ball meets the surface of its lane.</summary>
    private float TimeToLand(BoardReading b, int lane)
    {
        var h = MathF.Max(0f, b.BallPosition.Y - b.BallRadius - b.SurfaceY[lane]);
        var vy = b.BallVelocity.Y;
        return (vy + MathF.Sqrt(vy * vy + 2f * Gravity * h)) / Gravity;
    }

    /// <summary>The best gate on one side of the ball, less the lanes slid to it.</summary>
    private static (float Score, int Steps) BestGate(BoardReading b, int from, int side, bool powered)
    {
        var best = float.NegativeInfinity;
        int steps = 1;
        for (int g = from + side; (uint)g < (uint)b.Lanes; g += side)
        {
            var score = GateLanding(b, from, g, powered);
            if (score <= best) continue;
            best = score;
            steps = Math.Abs(g - from);
        }
        return (best, steps);
    }

    /// <summary>
    /// Coming down through gate <paramref name="gate"/>: the ball takes its colour (and its power-up if it has
    /// none) and lands in the lane below, or slides on the way down to another lane (the fall from the gates
    /// leaves time for it), a little less welcome for each lane slid.
    /// </summary>
    private static float GateLanding(BoardReading b, int from, int gate, bool powered)
    {
        var withPowerUp = powered || b.GatePowerUp[gate] != PowerUpId.None;
        var color = b.GateColor[gate];
        var best = float.NegativeInfinity;
        for (int lane = 0; lane < b.Lanes; lane++)
            best = MathF.Max(best, Landing(b, lane, color, withPowerUp) - SlideAfterGateCost * Math.Abs(lane - gate));
        return best - GateDistanceCost * Math.Abs(gate - from);
    }

    /// <summary>What the ball meets next in a lane: a cube it breaks, the ground, or a cube that loses the level.</summary>
    private static float Landing(BoardReading b, int lane, ColorId color, bool powered)
    {
        if (b.TopCube[lane] < 0) return 0f;
        if (!b.IsUseful(lane, color, powered)) return Loss;
        var score = Break;
        // A power-up waiting in a cube is a welcome sight; a powered ball is happier where it breaks more.
        if (!powered && b.TopPowerUp[lane] != PowerUpId.None) score += 0.3f;
        if (powered) score += 0.1f * b.PowerUpValue(lane, b.BallPowerUp == PowerUpId.None ? PowerUpId.FireBall : b.BallPowerUp);
        return score;
    }
}
