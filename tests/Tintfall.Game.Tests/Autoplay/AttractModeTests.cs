/*
 * Runs the demo with and without the window flag and checks when its cards open and what a
 * hand-over leaves behind. PlayWatchingCards steps a started game to the end of its run and
 * returns how often each card opened, which the first two tests compare. The third test waits for
 * a broken cube, hands the session over, and then checks that the board is kept, that the ball
 * changes lane only on a key press, and that a newly loaded city has no demo player.
 */
using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Autoplay;

/// <summary>The demo as an attract mode: it shows the menu's cards in a window, never headless, and hands over at once.</summary>
public sealed class AttractModeTests
{
    /// <summary>
    /// Counts openings, not frames: a card adds one only in the step where it goes from down to up,
    /// so a card that stays up for 100 steps still counts once.
    /// </summary>
    private static (int Leaderboards, int Settings) PlayWatchingCards(GameHarness game, float maxSeconds)
    {
        int leaderboards = 0, settings = 0;
        bool boardUp = false, settingsUp = false;
        var session = game.Session();
        game.StepUntil(() =>
        {
            // The leaderboard exists in the persistent scene only while it is open, but the
            // settings panel stays in the game scene when hidden, so one is tested for presence
            // and the other for IsShown.
            bool board = game.Host.PersistentScene.FindComponent<LeaderboardOverlay>() is not null;
            bool set = game.Scene.FindComponent<SettingsPanel>() is { IsShown: true };
            if (board && !boardUp) leaderboards++;
            if (set && !settingsUp) settings++;
            (boardUp, settingsUp) = (board, set);
            return session.IsOver;
        }, maxSeconds, "the demo run to end");
        return (leaderboards, settings);
    }

    [Fact]
    public void In_a_window_it_opens_and_closes_the_leaderboard_and_the_settings_between_levels()
    {
        using var game = AutoplayGame.Start(levels: 5, windowed: true, progress: new GameRepository { Level = 3, CityPlayed = true });
        var (leaderboards, settings) = PlayWatchingCards(game, 600);

        Assert.True(leaderboards >= 1 && settings >= 1, $"{leaderboards} leaderboards, {settings} settings");
        Assert.Equal(0, game.Session().Failed);
        // Each was closed again, by its own button; the settings are as they were.
        game.StepSeconds(DemoErrands.CardShownSeconds + 1);
        Assert.Null(game.Host.PersistentScene.FindComponent<LeaderboardOverlay>());
        Assert.False(game.Scene.FindComponent<SettingsPanel>()!.IsShown);
        Assert.True(game.Resolve<ISettingsManager>().Sound.Value);
    }

    [Fact]
    public void Headless_it_never_opens_a_card()
    {
        using var game = AutoplayGame.Start(levels: 5, progress: new GameRepository { Level = 3, CityPlayed = true });
        Assert.Equal((0, 0), PlayWatchingCards(game, 600));
    }

    [Fact]
    public void Handed_over_mid_level_the_player_plays_on_on_the_same_board_and_no_demo_comes_back()
    {
        using var game = AutoplayGame.Start(levels: null, windowed: true, progress: new GameRepository { Level = 2, CityPlayed = true });
        var controller = game.Resolve<IGameController>();
        // Fewer cubes than the board's total means that at least one was broken, so the hand-over
        // below falls in the middle of a level.
        game.StepUntil(() => controller.IsPlaying.Value && game.Board().Cubes.Count < game.Board().TotalCubes, 60, "the demo to break a cube");
        var board = game.Board();
        var cubes = board.Cubes.Count;
        var gestures = game.Player().Gestures;

        game.Session().HandOver();
        game.Step();
        Assert.Null(game.Scene.FindComponent<DemoPlayer>());
        Assert.Same(board, game.Board());
        Assert.True(controller.IsPlaying.Value);

        // Left alone the ball bounces where it is: nobody steers it any more.
        var lane = board.Ball!.Transform.Position.X;
        game.StepSeconds(2);
        Assert.Equal(lane, board.Ball!.Transform.Position.X, 3);
        Assert.True(board.Cubes.Count <= cubes);

        // The player's own key moves it.
        game.Input.PressKey(lane > 0 ? Key.Left : Key.Right);
        game.Step();
        game.Input.ReleaseKey(Key.Left);
        game.Input.ReleaseKey(Key.Right);
        game.StepSeconds(0.5f);
        Assert.NotEqual(lane, board.Ball!.Transform.Position.X, 3);

        // A scene loaded later gets no demo player either.
        game.Resolve<IGameManager>().OpenCity();
        game.StepUntil(() => game.Scene.Name == GameApp.CitySceneName, 5, "the city");
        game.Step(3);
        Assert.Null(game.Scene.FindComponent<CityDemoPlayer>());
        Assert.True(gestures > 0);
    }
}
