namespace Tintfall;

/// <summary>
/// The demo player's judgement, from one reading of the board to one move. The ball bounces without end, so
/// every decision is about the next landing: stay over a lane whose top the ball may break (and throw the ball
/// down onto it), slide to such a lane while the ball flies high enough to clear the cubes in between (a slide
/// holds the ball's height, so slides can be chained), or throw the ball up through the gates to take the
/// colour, and any power-up, of the gate that leads to a breakable cube. Above the gates it picks which gate to
/// come down through.
/// </summary>
public sealed class DemoPlanner
{
    /// <summary>Room the ball's lowest point keeps above the cubes it slides over.</summary>
    public const float Clearance = 0.1f;

    /// <summary>The gate row stops a ball that rises, not thrown, to within half its height plus this.</summary>
    public const float GateStopMargin = 0.25f;

    /// <summary>A ball falling faster than this has already been thrown down.</summary>
    public const float ThrownDownSpeed = 10f;

    /// <summary>How much a gate's waiting power-up is worth, in lanes of travel.</summary>
    public const float PowerUpWorth = 1.5f;

    /// <summary>Strength of the world's gravity, for how high a rising ball will get.</summary>
    public float Gravity { get; set; } = 9.81f;

    private bool _powered;

    /// <param name="playing">Whether the level is being played; before that the ball rests on its closed gate.</param>
    /// <param name="canThrow">Whether an up or down throw may be made now (the last one has taken effect).</param>
    /// <param name="powerUpUsable">
    /// Whether the ball's power-up will still be there at the next landing. A lightning ball keeps its power-up
    /// while its strikes run and loses it when they end, which may be in mid-air.
    /// </param>
    public DemoMove Decide(BoardReading b, bool playing, bool canThrow, bool powerUpUsable = true)
    {
        _powered = powerUpUsable && b.BallPowerUp != PowerUpId.None;
        if (b.Lanes == 0 || b.BallLost) return DemoMove.None;
        var lane = b.BallLane;
        if (!playing) return Toward(lane, ChooseGate(b, _powered));

        var y = b.BallPosition.Y;
        var r = b.BallRadius;
        if (y - r > b.GateY + b.GateHalfHeight + Clearance) return Toward(lane, ChooseGate(b, _powered));
        // Sliding inside the gate row would hand the ball a neighbour's colour on the way.
        if (y + r > b.GateY - b.GateHalfHeight - Clearance) return DemoMove.None;
        return DecideBelowGates(b, canThrow);
    }

    /// <summary>
    /// The gate to come down through: the one whose colour (and power-up) leaves the shortest way to a cube the
    /// ball may break, counting the slides above the gates and below them.
    /// </summary>
    public int ChooseGate(BoardReading b, bool ballPowered)
    {
        var from = b.BallLane;
        int best = from;
        var bestCost = float.MaxValue;
        for (int d = 0; d < b.Lanes; d++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                if (d == 0 && side > 0) continue;
                var gate = from + side * d;
                if ((uint)gate >= (uint)b.Lanes) continue;
                var gatePowered = b.GatePowerUp[gate] != PowerUpId.None;
                var powered = ballPowered || gatePowered;
                var toCube = NearestUseful(b, gate, b.GateColor[gate], powered);
                var cost = d + (toCube < 0 ? 100f : toCube);
                if (!ballPowered && gatePowered) cost -= PowerUpWorth;
                if (cost < bestCost - 1e-3f)
                {
                    bestCost = cost;
                    best = gate;
                }
            }
        }
        return best;
    }

    private DemoMove DecideBelowGates(BoardReading b, bool canThrow)
    {
        if (b.CubesLeft == 0) return DemoMove.None;
        var lane = b.BallLane;
        var color = b.BallColor;
        var powered = _powered;
        var vy = b.BallVelocity.Y;

        var bottom = b.BallPosition.Y - b.BallRadius;
        var apex = b.BallPosition.Y;
        if (vy > 0)
        {
            var stop = b.GateY - (b.BallHeight * 0.5f + GateStopMargin);
            apex = MathF.Min(apex + vy * vy / (2f * Gravity), stop);
        }
        var apexBottom = apex - b.BallRadius;

        if (powered && BestPowerUpLane(b, bottom, apexBottom, vy) is var (aim, betterSoon))
        {
            if (betterSoon) return DemoMove.None;
            if (aim != lane) return Toward(lane, aim);
            return ThrowDown(canThrow, color, vy);
        }

        if (b.IsUseful(lane, color, powered)) return ThrowDown(canThrow, color, vy);

        bool worthWaiting = false;
        for (int d = 1; d < b.Lanes; d++)
        {
            int pick = -1;
            var pickSurface = float.NegativeInfinity;
            for (int side = -1; side <= 1; side += 2)
            {
                var target = lane + side * d;
                if ((uint)target >= (uint)b.Lanes || !b.IsUseful(target, color, powered)) continue;
                var obstacle = HighestSurface(b, lane, target);
                if (bottom > obstacle + Clearance)
                {
                    // Of two lanes as far, the higher top is reached sooner.
                    if (b.SurfaceY[target] > pickSurface)
                    {
                        pick = target;
                        pickSurface = b.SurfaceY[target];
                    }
                }
                else if (apexBottom > obstacle + 2f * Clearance) worthWaiting = true;
            }
            if (pick >= 0) return pick < lane ? DemoMove.Left : DemoMove.Right;
        }
        if (worthWaiting) return DemoMove.None;
        return canThrow && color != ColorId.None ? DemoMove.Up : DemoMove.None;
    }

    private static DemoMove ThrowDown(bool canThrow, ColorId color, float vy) =>
        canThrow && color != ColorId.None && vy > -ThrownDownSpeed ? DemoMove.Down : DemoMove.None;

    /// <summary>
    /// The lane where the ball's power-up breaks the most, of those it can reach now; whether to wait because a
    /// better one comes within reach as the ball rises. Null when no lane with cubes can be reached.
    /// </summary>
    private (int Lane, bool Wait)? BestPowerUpLane(BoardReading b, float bottom, float apexBottom, float vy)
    {
        var lane = b.BallLane;
        int best = -1, bestValue = 0, later = 0;
        for (int d = 0; d < b.Lanes; d++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                if (d == 0 && side > 0) continue;
                var target = lane + side * d;
                if ((uint)target >= (uint)b.Lanes || b.TopCube[target] < 0) continue;
                var value = b.PowerUpValue(target, b.BallPowerUp);
                var obstacle = d == 0 ? float.NegativeInfinity : HighestSurface(b, lane, target);
                if (bottom > obstacle + Clearance)
                {
                    if (value > bestValue)
                    {
                        best = target;
                        bestValue = value;
                    }
                }
                else if (vy > 0 && apexBottom > obstacle + 2f * Clearance) later = Math.Max(later, value);
            }
        }
        if (best < 0) return null;
        return (best, later > bestValue);
    }

    /// <summary>Lanes from <paramref name="from"/> to the nearest lane whose top a ball of this colour may break; -1 for none.</summary>
    private static int NearestUseful(BoardReading b, int from, ColorId color, bool powered)
    {
        for (int d = 0; d < b.Lanes; d++)
        {
            if (from - d >= 0 && b.IsUseful(from - d, color, powered)) return d;
            if (from + d < b.Lanes && b.IsUseful(from + d, color, powered)) return d;
        }
        return -1;
    }

    /// <summary>The highest surface the ball passes over on its way from one lane to another (its own lane not counted).</summary>
    private static float HighestSurface(BoardReading b, int from, int to)
    {
        var step = to > from ? 1 : -1;
        var highest = float.NegativeInfinity;
        for (int lane = from + step; ; lane += step)
        {
            highest = MathF.Max(highest, b.SurfaceY[lane]);
            if (lane == to) break;
        }
        return highest;
    }

    private static DemoMove Toward(int from, int to) =>
        to < from ? DemoMove.Left : to > from ? DemoMove.Right : DemoMove.None;
}
