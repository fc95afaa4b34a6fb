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

    public int Number { get; set; }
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
    public float BallMinX { get; private set; } = -1.6f;
    public float BallMaxX { get; private set; } = 1.15f;
    public float BallStep { get; private set; } = 1.6f;
    public int Columns => _columns;

    /// <summary>Height of the gate row (the first gate stands for all of them).</summary>
    public float ColorTriggersY => _colorTriggers[0].Transform.Position.Y;

    /// <summary>True while the gates and the camera are sliding down.</summary>
    public bool IsMoving => _isMoving;

    protected override void Awake()
    {
        Camera = Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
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

    private void ScheduleMove(int rows)
    {
        MoveDown(rows);
    }

    private void MoveDown(int count)
    {
        if (_allCubes.Count == 0) return;
        _isMoving = true;
        var distance = _allCubes[0].Transform.LocalScale.Y * count;
        foreach (var gate in _colorTriggers)
        {
            var p = gate.Transform.Position;
            gate.Transform.Position = p with { Y = p.Y - distance };
        }
        if (Camera is not null)
        {
            var p = Camera.Transform.Position;
            Camera.Transform.Position = p with { Y = p.Y - distance };
        }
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

    private void Generate()
    {
        _ = _diContainer;
    }
}
