using System.Collections;
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The board of one level, on the root of a level template. It gathers its cubes, gates, ground, ball and camera,
/// numbers the cubes by row and column, publishes the ball's lanes, and moves the gate row and the camera down as
/// the top rows are cleared.
/// </summary>
public sealed class Level : Component
{
    /// <summary>The gate row stops following the cleared rows once it is this close to the ground.</summary>
    public const float MinGateToGroundDistance = 11.5f;
    public const float MovePause = 0.15f;
    public const float MoveDuration = 0.2f;
    /// <summary>Every generated board is this wide, centred on x = 0.</summary>
    public const float BoardWidth = 4.8f;
    /// <summary>Height at which generated gates stand.</summary>
    public const float GateRowY = 2.5f;

    /// <summary>Lane width of a three-lane board, the size the board pieces are made for.</summary>
    public const float ThreeLaneWidth = 1.6f;
    /// <summary>A gate's scale on a three-lane board.</summary>
    public const float ThreeLaneGateScale = 0.75f;

    /// <summary>The ball's lane bounds and lane step before a board has laid out its lanes (a three-lane board).</summary>
    public const float DefaultBallMinX = -ThreeLaneWidth;
    public const float DefaultBallMaxX = 1.15f;
    public const float DefaultBallStep = ThreeLaneWidth;

    /// <summary>Width of one lane on a board of <paramref name="columns"/> lanes.</summary>
    public static float LaneWidth(int columns) => BoardWidth / columns;

    /// <summary>Centre of the leftmost lane on a board of <paramref name="columns"/> lanes.</summary>
    public static float FirstLaneX(int columns) => LaneWidth(columns) * 0.5f - BoardWidth * 0.5f;

    /// <summary>The lane the ball starts over: the middle one, or the left of the two middle ones.</summary>
    public static int StartLane(int columns) => columns % 2 == 1 ? columns / 2 : columns / 2 - 1;

    /// <summary>A gate's scale for lanes <paramref name="laneWidth"/> wide.</summary>
    public static float GateScale(float laneWidth) => laneWidth * ThreeLaneGateScale / ThreeLaneWidth;

    private readonly List<ColorTrigger> _colorTriggers = new();
    private readonly List<Cube> _allCubes = new();
    private readonly List<Cube> _cubes = new();
    private readonly List<float> _acceptableXPoints = new();

    // Template values.
    internal int _columns = 3;
    internal int _colorPowerUpCount = 3;
    internal int _fireBallPowerUpCount = 3;
    internal int _lightningBallPowerUpCount = 1;
    internal bool _randomGeneration;
    internal RandomGenerationData _randomGenerationData = new();

    [Inject] private DiContainer _diContainer = null!;
    [Inject] private ILevelController _levelController = null!;

    private bool _isMoving;
    private int _pendingRows;
    private Routine? _moveRoutine;

    public int Number { get; set; }

    /// <summary>The date of a daily board; null for a numbered level.</summary>
    public DateOnly? Daily { get; internal set; }
    public Color Color { get; internal set; } = Color.White;
    public Color CameraColor { get; internal set; } = Color.Clear;
    public Camera? Camera { get; private set; }
    public Ball? Ball { get; internal set; }
    public Ground? Ground { get; internal set; }
    public List<ColorTrigger> ColorTriggers => _colorTriggers;
    public List<Cube> AllCubes => _allCubes;
    public List<Cube> Cubes => _cubes;
    public List<float> AcceptableXPoints => _acceptableXPoints;
    public int CurrentRow { get; set; }
    public int TotalCubes { get; private set; }
    public float BallMinX { get; private set; } = DefaultBallMinX;
    public float BallMaxX { get; private set; } = DefaultBallMaxX;
    public float BallStep { get; private set; } = DefaultBallStep;
    public int Columns => _columns;

    /// <summary>The lesson this board's template teaches, if any; it keeps the template's number when the board stands in for another level.</summary>
    public LevelHint? Hint { get; internal set; }

    /// <summary>Height of the gate row (the first gate stands for all of them).</summary>
    public float ColorTriggersY => _colorTriggers[0].Transform.Position.Y;

    /// <summary>True while the gates and the camera are sliding down.</summary>
    public bool IsMoving => _isMoving;

    protected override void Awake()
    {
        Camera = Scene.FindWithTag(Camera.MainTag)?.GetComponent<Camera>();
        Ball ??= Scene.FindWithTag(Ball.TagName)?.GetComponent<Ball>();
        Ground ??= Scene.FindWithTag(Ground.TagName)?.GetComponent<Ground>();
        if (_colorTriggers.Count == 0)
            foreach (var o in Scene.FindAllWithTag(ColorTrigger.TagName))
                if (o.GetComponent<ColorTrigger>() is { } gate) _colorTriggers.Add(gate);
        if (_cubes.Count == 0)
            foreach (var o in Scene.FindAllWithTag(Cube.TagName))
                if (o.GetComponent<Cube>() is { } cube) _cubes.Add(cube);

        _levelController.Level.Value = this;

        if (_randomGeneration) Generate();

        TotalCubes = _cubes.Count;
        _allCubes.Clear();
        _allCubes.AddRange(_cubes);

        if (Camera is not null)
        {
            var p = Camera.Transform.Position;
            Camera.Transform.Position = new Vector3(p.X, 0, p.Z);
        }

        var columns = Math.Max(1, _columns);
        for (int i = 0; i < _cubes.Count; i++)
        {
            _cubes[i].Row = i / columns;
            _cubes[i].Column = i % columns;
        }
        for (int i = 0; i < columns && i < _allCubes.Count; i++)
            _acceptableXPoints.Add(_allCubes[i].Transform.Position.X);

        var c = CameraColor;
        if (Camera is not null && c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A >= 1e-10f)
            Camera.Background = c;
    }

    public void RemoveCube(Cube cube) => _cubes.Remove(cube);

    public void CheckForMoveDown()
    {
        if (Ground is null || Ground.IsDestroyed || _colorTriggers.Count == 0) return;
        if (MathF.Abs(Ground.Transform.Position.Y - ColorTriggersY) < MinGateToGroundDistance) return;

        int broken = 0;
        while (broken < _allCubes.Count && !_allCubes[broken].IsActive) broken++;
        var newRow = broken / Math.Max(1, _columns);
        var moved = newRow - CurrentRow;
        CurrentRow = newRow;
        if (moved <= 0) return;
        ScheduleMove(moved);
    }

    /// <summary>
    /// Rows cleared while a move is pending or running join the next move instead of starting a tween of their
    /// own, so two moves never overlap and none starts from a half-moved gate row.
    /// </summary>
    private void ScheduleMove(int rows)
    {
        _pendingRows += rows;
        if (_moveRoutine is { IsRunning: true }) return;
        _moveRoutine = Scene.Routines.Start(RunPendingMoves(), SceneObject);
    }

    private IEnumerator RunPendingMoves()
    {
        while (_pendingRows > 0)
        {
            yield return null;
            while (_isMoving) yield return null;
            yield return Wait.Seconds(MovePause);
            var rows = _pendingRows;
            _pendingRows = 0;
            MoveDown(rows);
        }
    }

    private void MoveDown(int count)
    {
        if (_allCubes.Count == 0) return;
        _isMoving = true;
        var distance = _allCubes[0].Transform.LocalScale.Y * count;
        foreach (var gate in _colorTriggers)
        {
            if (gate.IsDestroyed) continue;
            gate.Transform.MoveYTo(gate.Transform.Position.Y - distance, MoveDuration).SetTarget(this);
        }
        if (Camera is { IsDestroyed: false } camera)
            camera.Transform.MoveYTo(camera.Transform.Position.Y - distance, MoveDuration)
                .SetTarget(this)
                .OnComplete(() => _isMoving = false);
        else
            _isMoving = false;
    }

    public void CleanUp()
    {
        foreach (var cube in _allCubes) cube.SceneObject.Destroy();
        _allCubes.Clear();
        foreach (var gate in _colorTriggers) gate.SceneObject.Destroy();
        _colorTriggers.Clear();
        if (Ground is { IsDestroyed: false }) Ground.SceneObject.Destroy();
    }

    /// <summary>Lays out a fresh grid (and with random colours a fresh row of gates) for the template's columns.</summary>
    private void Generate()
    {
        var data = _randomGenerationData;
        var random = _levelController.Random;
        foreach (var cube in _cubes) cube.SceneObject.Destroy();
        _cubes.Clear();

        var n = Math.Max(1, _columns);
        var a = LaneWidth(n);
        var b = FirstLaneX(n);

        var drawnGates = data.RandomColors && data.ColorTrigger is not null;
        if (drawnGates && data.ColorTrigger is { } gateTemplate)
        {
            foreach (var gate in _colorTriggers) gate.SceneObject.Destroy();
            _colorTriggers.Clear();
            var colors = GameHelpers.GetUsableColorList().RandomUniqueElements(n, random) ?? new List<ColorId>();
            for (int i = 0; i < colors.Count; i++)
            {
                var obj = _diContainer.Instantiate(gateTemplate);
                var gate = obj.GetComponent<ColorTrigger>()!;
                gate.Id = colors[i];
                obj.Transform.LocalScale = new Vector3(GateScale(a));
                obj.Transform.Position = new Vector3(b + a * i, GateRowY, 0);
                _colorTriggers.Add(gate);
            }
        }

        var pool = new ColorId[_colorTriggers.Count];
        for (int i = 0; i < pool.Length; i++) pool[i] = _colorTriggers[i].Id;

        if (data.CubePrefab is { } cubeTemplate)
        {
            for (int r = 0; r < data.Rows; r++)
            for (int c = 0; c < n; c++)
            {
                var obj = _diContainer.Instantiate(cubeTemplate);
                var cube = obj.GetComponent<Cube>()!;
                cube.ColorId = pool.RandomElement(random);
                var templateScale = obj.Transform.LocalScale;
                var d = a * templateScale.Y / templateScale.X;
                obj.Transform.LocalScale = new Vector3(a, d, 1);
                obj.Transform.Position = new Vector3(b + a * c, data.StartY - d * 0.5f - d * r, 0);
                _cubes.Add(cube);
            }
        }

        if (Ground is { IsDestroyed: false } ground && _cubes.Count > 0)
        {
            var last = _cubes[^1].Transform;
            var p = ground.Transform.Position;
            var y = last.Position.Y - last.LocalScale.Y * 0.5f - ground.Transform.LocalScale.Y * 0.5f;
            ground.Transform.Position = new Vector3(p.X, y, p.Z);
        }

        BallMinX = b + 0.01f;
        BallMaxX = MathF.Abs(b + 0.01f) - 0.01f;
        BallStep = a;

        if (Ball is { } ball)
        {
            ball.FitToLane(MathF.Min(a - 0.3f, 0.9f));
            var startGate = StartLane(n);
            if (_colorTriggers.Count > 0)
            {
                var gateX = _colorTriggers[Math.Clamp(startGate, 0, _colorTriggers.Count - 1)].Transform.Position.X;
                var p = ball.Transform.Position;
                ball.Transform.Position = new Vector3(gateX, p.Y, p.Z);
            }
        }

        PlacePowerUpsAndCoins(n, random);
        MatchStartLane(n, drawnGates);
    }

    /// <summary>
    /// The ball falls through the gate under it at the first tap and lands on its lane's top cube about a second
    /// later, before a newcomer has read the board: that cube must be one the start gate's colour breaks. With
    /// drawn gates the start gate trades colours with the gate of that cube's colour, so the gates stay distinct
    /// and no draw changes; with the template's own gates the cube takes the start gate's colour. A board whose
    /// start gate already agrees with that cube, or whose top cube carries a power-up (it breaks whatever the
    /// ball's colour), is left exactly as drawn.
    /// </summary>
    private void MatchStartLane(int n, bool drawnGates)
    {
        if (_colorTriggers.Count == 0) return;
        var lane = Math.Clamp(StartLane(n), 0, _colorTriggers.Count - 1);
        if (lane >= _cubes.Count) return;
        var startGate = _colorTriggers[lane];
        var first = _cubes[lane];
        if (first.PowerUpId != PowerUpId.None || first.ColorId == startGate.Id) return;

        if (drawnGates)
        {
            var other = _colorTriggers.Find(g => g.Id == first.ColorId);
            if (other is null) return;
            other.Id = startGate.Id;
            startGate.Id = first.ColorId;
        }
        else first.ColorId = startGate.Id;
    }

    private void PlacePowerUpsAndCoins(int n, RandomSource random)
    {
        var count = _cubes.Count;
        var pool = new List<int>();
        for (int i = 0; i < count - 2 * n; i++) pool.Add(i);
        var fire = pool.RandomUniqueElements(_fireBallPowerUpCount, random) ?? new List<int>();
        foreach (var i in fire) pool.Remove(i);
        var color = pool.RandomUniqueElements(_colorPowerUpCount, random) ?? new List<int>();
        foreach (var i in color) pool.Remove(i);
        var lightning = pool.RandomUniqueElements(_lightningBallPowerUpCount, random) ?? new List<int>();

        var all = new List<int>(count);
        for (int i = 0; i < count; i++) all.Add(i);
        var coins = all.RandomUniqueElements(count / 5, random) ?? new List<int>();

        for (int i = 0; i < count; i++)
        {
            var cube = _cubes[i];
            if (fire.Contains(i)) cube.PowerUpId = PowerUpId.FireBall;
            if (color.Contains(i)) cube.PowerUpId = PowerUpId.ColorBall;
            if (lightning.Contains(i)) cube.PowerUpId = PowerUpId.LightningBall;
            cube.HasCoin = coins.Contains(i);
        }
    }
}
