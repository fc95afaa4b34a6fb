using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The player's ball: bounces on the cubes, steered across the lanes and thrown up or down by swipes.</summary>
public sealed class Ball : Component
{
    public const string TagName = "Ball";

#pragma warning disable CS0414 // wired up once the physics body lands
    [Inject] private IGameController _gameController = null!;
    [Inject] private IInputController _inputController = null!;
    [Inject] private IStateController _stateController = null!;
    [Inject] private ILevelController _levelController = null!;
#pragma warning restore CS0414

    public ColorId ColorId { get; private set; }
    public PowerUp? ActivePowerUp { get; private set; }
    public float SpeedFactor { get; set; } = 1f;
    public Vector3 Velocity => Vector3.Zero;

    public List<float> AcceptableXPoints => CurrentLevel?.AcceptableXPoints ?? Empty;
    public float MinX => CurrentLevel?.BallMinX ?? -1.6f;
    public float MaxX => CurrentLevel?.BallMaxX ?? 1.15f;
    public float Step => CurrentLevel?.BallStep ?? 1.6f;
    public float MaxY => (CurrentLevel?.ColorTriggersY ?? 2.5f) + 1.5f;

    private static readonly List<float> Empty = new();

    private Level? CurrentLevel => _levelController.Level.Value;

    protected override void Start()
    {
        _inputController.OnSwipeLeft.Subscribe(MoveLeft).AddTo(this);
        _inputController.OnSwipeRight.Subscribe(MoveRight).AddTo(this);
    }

    private void MoveLeft()
    {
    }

    private void MoveRight()
    {
    }

    public void ClearPowerUp()
    {
        ActivePowerUp = null;
    }
}
