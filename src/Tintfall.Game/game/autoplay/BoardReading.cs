using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// What the demo player sees of the board in one frame, lane by lane: where the ball would land and on what,
/// which colour and power-up each gate hands out, and where the ball is. It only reads the board. The sizes
/// that never change during a level are measured once per board, so a frame's reading allocates nothing.
/// </summary>
public sealed class BoardReading
{
    private Level? _level;
    private float[] _cubeTops = [];
    private bool[] _standing = [];
    private int[] _fill = [];
    private int[] _seen = [];
    private int _seenMark;
    private int _cubeCount;
    private int[] _gateLanes = [];
    private SphereCollider? _ballCollider;

    public int Lanes { get; private set; }

    /// <summary>The lanes' x, left to right.</summary>
    public float[] LaneX { get; private set; } = [];

    /// <summary>Height of the surface the ball lands on in each lane: the highest standing cube, else the ground.</summary>
    public float[] SurfaceY { get; private set; } = [];

    /// <summary>The board position (index into the level's cubes) of each lane's highest standing cube; -1 for none.</summary>
    public int[] TopCube { get; private set; } = [];

    public ColorId[] TopColor { get; private set; } = [];
    public PowerUpId[] TopPowerUp { get; private set; } = [];
    public ColorId[] GateColor { get; private set; } = [];
    public PowerUpId[] GatePowerUp { get; private set; } = [];

    public float GateY { get; private set; }
    /// <summary>Half the height of a gate's volume: the band the ball takes a colour in.</summary>
    public float GateHalfHeight { get; private set; }
    public float GroundTop { get; private set; }
    public int CubesLeft { get; private set; }

    public Vector3 BallPosition { get; private set; }
    public Vector3 BallVelocity { get; private set; }
    public float BallRadius { get; private set; }
    /// <summary>The ball's own height; the gate row stops a ball that rises to within half of it plus 0.25.</summary>
    public float BallHeight { get; private set; }
    public ColorId BallColor { get; private set; }
    public PowerUpId BallPowerUp { get; private set; }
    public bool BallLost { get; private set; }

    /// <summary>
    /// Cubes have fallen since the ball was first seen with a lightning ball: its strikes run, and its power-up
    /// goes when they end, which may be in mid-air.
    /// </summary>
    public bool LightningStriking { get; private set; }

    private int _cubesAtLightning = -1;

    /// <summary>The lane nearest the ball.</summary>
    public int BallLane { get; private set; }

    /// <summary>Reads the board; false when it has no ball, lanes or gates to play with.</summary>
    public bool Read(Level level)
    {
        if (!ReferenceEquals(level, _level)) Measure(level);
        if (Lanes == 0 || level.Ball is not { IsDestroyed: false } ball || level.ColorTriggers.Count == 0) return false;

        var ground = level.Ground is { IsDestroyed: false } g ? g.Transform.Position.Y + g.Transform.LossyScale.Y * 0.5f : float.NegativeInfinity;
        GroundTop = ground;
        for (int lane = 0; lane < Lanes; lane++)
        {
            SurfaceY[lane] = ground;
            TopCube[lane] = -1;
            TopColor[lane] = ColorId.None;
            TopPowerUp[lane] = PowerUpId.None;
        }

        // The cubes stand row by row from the top, so the first standing cube of a column is its top.
        var cubes = level.AllCubes;
        int left = 0;
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            _standing[i] = cube.IsActive;
            if (!_standing[i]) continue;
            left++;
            var lane = cube.Column;
            if ((uint)lane >= (uint)Lanes || TopCube[lane] >= 0) continue;
            TopCube[lane] = i;
            SurfaceY[lane] = _cubeTops[i];
            TopColor[lane] = cube.ColorId;
            TopPowerUp[lane] = cube.PowerUpId;
        }
        CubesLeft = left;

        var gates = level.ColorTriggers;
        for (int lane = 0; lane < Lanes; lane++)
        {
            GateColor[lane] = ColorId.None;
            GatePowerUp[lane] = PowerUpId.None;
        }
        for (int i = 0; i < gates.Count && i < _gateLanes.Length; i++)
        {
            var lane = _gateLanes[i];
            if (lane < 0 || gates[i].IsDestroyed) continue;
            GateColor[lane] = gates[i].Id;
            GatePowerUp[lane] = gates[i].PowerUpId;
        }
        GateY = level.ColorTriggersY;

        BallPosition = ball.Transform.Position;
        BallVelocity = ball.Velocity;
        BallRadius = _ballCollider?.WorldRadius ?? ball.Transform.LossyScale.Y * 0.5f;
        BallHeight = ball.Transform.LocalScale.Y;
        BallColor = ball.ColorId;
        BallPowerUp = ball.ActivePowerUp?.Id ?? PowerUpId.None;
        BallLost = ball.IsLost;
        BallLane = NearestLane(BallPosition.X);
        if (BallPowerUp != PowerUpId.LightningBall) _cubesAtLightning = -1;
        else if (_cubesAtLightning < 0) _cubesAtLightning = CubesLeft;
        LightningStriking = _cubesAtLightning >= 0 && CubesLeft < _cubesAtLightning;
        return true;
    }

    public int NearestLane(float x)
    {
        int nearest = 0;
        var best = float.MaxValue;
        for (int i = 0; i < Lanes; i++)
        {
            var d = MathF.Abs(x - LaneX[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    /// <summary>Whether a landing in the lane is allowed for a ball of this colour, with or without a power-up.</summary>
    public bool IsSafe(int lane, ColorId color, bool powered) =>
        TopCube[lane] < 0 || powered || TopPowerUp[lane] != PowerUpId.None || TopColor[lane] == color;

    /// <summary>Whether a landing in the lane breaks a cube.</summary>
    public bool IsUseful(int lane, ColorId color, bool powered) => TopCube[lane] >= 0 && IsSafe(lane, color, powered);

    /// <summary>
    /// How many cubes a hit on the lane's top cube would break with the power-up: the cube and its grid neighbours
    /// for a fire ball, its whole same-coloured area for a colour ball, seven for a lightning ball.
    /// </summary>
    public int PowerUpValue(int lane, PowerUpId powerUp)
    {
        var top = TopCube[lane];
        if (top < 0) return 0;
        switch (powerUp)
        {
            case PowerUpId.FireBall:
                int row = top / Lanes, column = top % Lanes, n = 1;
                if (column > 0 && Standing(top - 1)) n++;
                if (column < Lanes - 1 && Standing(top + 1)) n++;
                if (Standing(top + Lanes)) n++;
                if (row > 0 && Standing(top - Lanes)) n++;
                return n;
            case PowerUpId.ColorBall:
                return AreaSize(top);
            case PowerUpId.LightningBall:
                return Math.Min(CubesLeft, 7);
            default:
                return 1;
        }
    }

    private bool Standing(int index) => (uint)index < (uint)_cubeCount && _standing[index];

    /// <summary>Standing cubes joined to the given one through grid neighbours of its colour, itself included.</summary>
    private int AreaSize(int start)
    {
        var cubes = _level!.AllCubes;
        var color = cubes[start].ColorId;
        _seenMark++;
        int count = 0, head = 0;
        _fill[count++] = start;
        _seen[start] = _seenMark;
        while (head < count)
        {
            var i = _fill[head++];
            var column = i % Lanes;
            if (column > 0) Visit(i - 1);
            if (column < Lanes - 1) Visit(i + 1);
            Visit(i - Lanes);
            Visit(i + Lanes);
        }
        return count;

        void Visit(int j)
        {
            if (!Standing(j) || _seen[j] == _seenMark || cubes[j].ColorId != color) return;
            _seen[j] = _seenMark;
            _fill[count++] = j;
        }
    }

    private void Measure(Level level)
    {
        _level = level;
        _cubesAtLightning = -1;
        var lanes = level.AcceptableXPoints;
        Lanes = lanes.Count;
        if (LaneX.Length != Lanes)
        {
            LaneX = new float[Lanes];
            SurfaceY = new float[Lanes];
            TopCube = new int[Lanes];
            TopColor = new ColorId[Lanes];
            TopPowerUp = new PowerUpId[Lanes];
            GateColor = new ColorId[Lanes];
            GatePowerUp = new PowerUpId[Lanes];
        }
        for (int i = 0; i < Lanes; i++) LaneX[i] = lanes[i];

        var cubes = level.AllCubes;
        _cubeCount = cubes.Count;
        if (_cubeTops.Length < cubes.Count)
        {
            _cubeTops = new float[cubes.Count];
            _standing = new bool[cubes.Count];
            _fill = new int[cubes.Count];
            _seen = new int[cubes.Count];
        }
        for (int i = 0; i < cubes.Count; i++) _cubeTops[i] = TopOf(cubes[i].SceneObject);

        var gates = level.ColorTriggers;
        if (_gateLanes.Length != gates.Count) _gateLanes = new int[gates.Count];
        GateHalfHeight = 0f;
        for (int i = 0; i < gates.Count; i++)
        {
            _gateLanes[i] = Lanes == 0 ? -1 : NearestLane(gates[i].Transform.Position.X);
            GateHalfHeight = MathF.Max(GateHalfHeight, HalfHeightOf(gates[i].SceneObject));
        }

        _ballCollider = level.Ball?.GetComponent<SphereCollider>();
    }

    private static float TopOf(SceneObject o) => o.Transform.Position.Y + HalfHeightOf(o);

    private static float HalfHeightOf(SceneObject o)
    {
        var scale = MathF.Abs(o.Transform.LossyScale.Y);
        return o.GetComponent<BoxCollider>() is { } box ? (box.Center.Y + box.Size.Y * 0.5f) * scale : scale * 0.5f;
    }
}
