using System.Collections;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The ball has hit a cube it may break. Breaks the hit cube and whatever the ball's power-up takes with it,
/// awards score, coins and speed, hands broken power-ups to free gates, lets the board move down, and
/// completes the level once the board is empty.
/// </summary>
public sealed partial class CubeCollideState : IGameState
{
    public const float TimeScaleStep = 0.005f;
    public const float LightningInterval = 0.15f;
    public const float CompleteDelay = 1f;
    public const int CoinValue = 100;

    public void Process(StateSettings settings)
    {
        var board = settings.LevelController?.Level.Value;
        if (board is null || board.IsDestroyed) return;
        // The board owns the routine: replacing the board ends whatever is still waiting on it.
        board.Scene.Routines.Start(Processor(settings), board.SceneObject);
    }

    private static IEnumerator Processor(StateSettings settings)
    {
        var levelController = settings.LevelController!;
        var board = levelController.Level.Value;
        var hit = settings.CollidedCube;
        if (board is null || hit is null) yield break;
        // Two contacts with one cube in one step, or a contact with a cube another routine has just broken,
        // break nothing twice.
        if (!board.Cubes.Contains(hit)) yield break;
        var ball = board.Ball;
        var audio = settings.AudioManager;
        var effects = settings.AnimationsController;

        var toBreak = new List<Cube> { hit };
        var powerUp = ball?.ActivePowerUp?.Id ?? PowerUpId.None;
        if (powerUp != PowerUpId.None)
        {
            toBreak.AddRange(GetCubesToBreak(board.Cubes, hit, powerUp));
            if (powerUp == PowerUpId.FireBall) audio?.PlayFireBall();
            else if (powerUp == PowerUpId.ColorBall) audio?.PlayElectricZap();
        }
        else
        {
            audio?.PlayBreaking2();
        }
        foreach (var cube in toBreak)
        {
            if (!cube.HasCoin) continue;
            audio?.PlayCoin2();
            break;
        }

        bool emptiedBoard = false;
        for (int i = 0; i < toBreak.Count; i++)
        {
            var cube = toBreak[i];
            // An overlapping lightning routine may have broken it during one of our waits.
            if (!board.Cubes.Contains(cube)) continue;
            BreakOne(settings, board, cube);
            if (board.Cubes.Count == 0) emptiedBoard = true;

            bool charged = ball?.ActivePowerUp?.Id == PowerUpId.LightningBall;
            // A run that began with the lightning strikes every cube it breaks, also once an overlapping run has
            // spent the ball's charge: its last cubes then go in one frame, and the mixer makes that one strike.
            if (charged || powerUp == PowerUpId.LightningBall)
            {
                audio?.PlayLightning();
                effects?.PlayLightning(cube.Transform.Position);
            }
            if (charged)
            {
                yield return Wait.Seconds(LightningInterval);
                if (board.IsDestroyed) yield break;
            }
        }

        ball?.ClearPowerUp();
        board.CheckForMoveDown();

        // Only the routine that broke the last cube completes the level, so it completes once.
        if (!emptiedBoard) yield break;
        yield return Wait.Seconds(CompleteDelay);
        // A run that outlived its lightning can empty the board after the ball has already lost the level; that
        // level has ended, and a second end would put the completed panel over the game-over one.
        if (ball is { IsLost: true }) yield break;
        settings.GameController?.OnComplete.Fire(true);
    }

    private static void BreakOne(StateSettings settings, Level board, Cube cube)
    {
        var levelController = settings.LevelController!;
        var position = cube.Transform.Position;
        cube.Break();
        board.RemoveCube(cube);
        settings.AudioManager?.DuckMusic();
        settings.AnimationsController?.PlayBurst(position, GameHelpers.ToColor(cube.ColorId));
        settings.TimeController?.IncreaseTimeScale(TimeScaleStep);
        levelController.Score.Value = levelController.Score.Value.SaturatingAdd(1);
        levelController.Progress.Value = board.TotalCubes > 0 ? 1f - board.Cubes.Count / (float)board.TotalCubes : 1f;

        if (cube.HasCoin)
        {
            settings.AnimationsController?.PlayCoins(position);
            levelController.Coins.Value = levelController.Coins.Value.SaturatingAdd(CoinValue);
            // A daily board pays its coins at the end, and only for the day's first clear.
            if (levelController.Daily is null && settings.ProfileManager is { } profile) profile.Coins.Value = profile.Coins.Value.SaturatingAdd(CoinValue);
        }

        if (cube.PowerUpId != PowerUpId.None) MovePowerUpToFreeGate(board, cube.PowerUpId, levelController.Random);
    }

    private static void MovePowerUpToFreeGate(Level board, PowerUpId powerUp, RandomSource random)
    {
        var free = new List<ColorTrigger>();
        foreach (var gate in board.ColorTriggers)
            if (gate is { IsDestroyed: false, PowerUpId: PowerUpId.None }) free.Add(gate);
        // With every gate taken the power-up is lost.
        if (free.Count == 0) return;
        free.RandomElement(random)!.SetPowerUp(powerUp);
    }
}
