/*
 * Drives a whole game frame by frame with simulated keys, taps and focus changes, and checks what
 * a pause stops, what ends it and what it must leave untouched. Most tests begin from PlayingGame
 * or from a game still in its menu; those that need a level played by itself use the autoplay
 * session. The pause manager comes from the application's root and the card from the persistent
 * scene, while the settings and menu panels are looked up in the current scene. Input takes effect
 * when the game is stepped, so a check follows at least one frame.
 */
using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Autoplay;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Pause;

/// <summary>Pausing a level: Escape, P or a lost focus stop it; the PAUSED card resumes it, opens the settings or goes home.</summary>
public sealed class PauseTests
{
    private static readonly string[] Gates = ["Red", "Green", "Blue"];
    /// <summary>
    /// Four rows over three gates make 12 cubes, the number that the final score and the restored
    /// board are checked against.
    /// </summary>
    private static readonly string[] Rows = ["R G B", "G B R", "B R G", "R R R"];

    private static GameHarness PlayingGame()
    {
        var game = FlowGame.Start((1, FlowGame.Board(1, Gates, Rows)));
        // The start tap has to come after the unblock delay, hence the extra 0.1 s; the assertion
        // below keeps a test from going on in the menu.
        game.StepSeconds(GameController.UnblockDelay + 0.1f);
        game.Tap();
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
        return game;
    }

    private static IPauseManager Pauses(GameHarness game) => game.App.Root.Resolve<IPauseManager>();

    /// <summary>
    /// Null when no card is open, which the tests use as the sign that it has closed.
    /// </summary>
    private static PausedCard? Card(GameHarness game) => game.Host.PersistentScene.FindComponent<PausedCard>();

    /// <summary>
    /// Takes two frames, one with the key down and one after its release. PlayThrough presses keys
    /// by hand instead, because it must account for every single frame.
    /// </summary>
    private static void PressKey(GameHarness game, Key key)
    {
        game.Input.PressKey(key);
        game.Step();
        game.Input.ReleaseKey(key);
        game.Step();
    }

    /// <summary>What the level looks like after every frame in which it ran: the ball, the score and the cubes left.</summary>
    private static List<(Vector3 Ball, int Score, int Cubes)> PlayThrough(GameHarness game, Random? pauses)
    {
        var trace = new List<(Vector3, int, int)>();
        var session = game.Session();
        var manager = Pauses(game);
        // The limit of 7200 passes turns a level that never ends into a failed assertion below
        // instead of a hang. A whole pause counts as one pass, however long it is held.
        for (int frame = 0; frame < 60 * 120 && !session.IsOver; frame++)
        {
            var playing = game.Resolve<IGameController>().IsPlaying.Value;
            // Pauses about one playing frame in 40. Random numbers are drawn only during play, so
            // a seed gives the same pauses on every run.
            if (pauses is not null && playing && pauses.Next(40) == 0)
            {
                // Paused by its key, held for a while, and resumed by its key: none of those frames is the level's.
                game.Input.PressKey(pauses.Next(2) == 0 ? Key.Escape : Key.P);
                game.Step();
                game.Input.ReleaseKey(Key.Escape);
                game.Input.ReleaseKey(Key.P);
                // Record itself decides about the frame that took the key: it is skipped if game
                // time already stood still.
                Record();
                Assert.True(manager.IsPaused.Value);
                // Held for 1 to 29 frames with Left pressed in each; a press that reached the ball
                // would make the trace differ from the straight run.
                for (int held = pauses.Next(1, 30); held > 0; held--)
                {
                    game.Input.PressKey(Key.Left);
                    game.Step();
                    game.Input.ReleaseKey(Key.Left);
                }
                var resume = pauses.Next(3) switch { 0 => Key.Space, 1 => Key.Enter, _ => Key.P };
                game.Input.PressKey(resume);
                game.Step();
                game.Input.ReleaseKey(resume);
                Assert.False(manager.IsPaused.Value);
                // The resuming frame is not recorded. If the level moved in it, the trace would
                // come out one entry short.
                continue;
            }
            game.Step();
            Record();
        }
        Assert.True(session.IsFinished);
        return trace;

        void Record()
        {
            // A frame that ran with game time standing still is not one of the level's.
            if (game.Host.Time.IsPaused) return;
            var level = game.Board();
            // A missing ball is recorded as the zero vector, so the frame still has its entry.
            trace.Add((level.Ball?.Transform.Position ?? default, game.Resolve<ILevelController>().Score.Value, level.Cubes.Count));
        }
    }

    [Fact]
    public void A_level_paused_and_resumed_at_random_frames_ends_as_the_same_level_played_straight_through()
    {
        List<(Vector3, int, int)> straight;
        using (var game = AutoplayGame.Start(levels: 1, boards: (1, FlowGame.Board(1, Gates, Rows))))
            straight = PlayThrough(game, pauses: null);
        foreach (var seed in new[] { 1, 2, 3 })
        {
            using var game = AutoplayGame.Start(levels: 1, boards: (1, FlowGame.Board(1, Gates, Rows)));
            var paused = PlayThrough(game, new Random(seed));
            Assert.Equal(straight.Count, paused.Count);
            // Positions are compared exactly, frame by frame, so a pause that shifted the level by
            // a single frame fails here.
            Assert.Equal(straight, paused);
            Assert.Equal(Rows.Length * Gates.Length, game.SavedProgress().Score);
        }
    }

    [Fact]
    public void Paused_the_scene_stands_still_under_the_card_and_takes_no_gestures()
    {
        using var game = PlayingGame();
        game.StepSeconds(0.5f);
        PressKey(game, Key.Escape);
        Assert.True(game.Scene.IsPaused);
        Assert.NotNull(Card(game));
        var output = (SoundLog)game.Platform.Audio;
        Assert.Null(output.Music);
        var ball = game.Board().Ball!.Transform.Position;
        var time = game.Host.Time.TimeSinceStart;

        // A swipe and two move keys, followed by two seconds of frames: none of it may move the
        // ball or the game clock.
        game.Drag(new Vector2(300, 1000), new Vector2(900, 1000));
        PressKey(game, Key.Right);
        PressKey(game, Key.Down);
        game.StepSeconds(2);

        Assert.Equal(ball, game.Board().Ball!.Transform.Position);
        Assert.Equal(time, game.Host.Time.TimeSinceStart);
        // The attempt stays in play while paused; pausing is a state of its own and does not end
        // it.
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);

        // RESUME by its button, as the mouse presses it.
        var resume = Card(game)!.ResumeButton.GetComponent<RectTransform>()!.ScreenRect.Center;
        game.Tap(resume);
        Assert.False(game.Scene.IsPaused);
        Assert.Null(Card(game));
        Assert.Equal("Game", output.Music?.Name);
        game.Step(3);
        Assert.NotEqual(ball, game.Board().Ball!.Transform.Position);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_level_but_not_the_menu()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, Gates, Rows)));
        game.Step(40);
        // No attempt has been started yet, so losing the focus has nothing to pause.
        game.Input.HasFocus = false;
        game.Step(3);
        Assert.False(Pauses(game).IsPaused.Value);
        game.Input.HasFocus = true;
        game.StepSeconds(0.5f);
        game.Tap();
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);

        game.Input.HasFocus = false;
        game.Step();
        Assert.True(Pauses(game).IsPaused.Value);
        // Coming back does not resume by itself: the player resumes when ready.
        game.Input.HasFocus = true;
        game.Step(5);
        Assert.True(Pauses(game).IsPaused.Value);
        PressKey(game, Key.Enter);
        Assert.False(Pauses(game).IsPaused.Value);
    }

    [Fact]
    public void Losing_the_focus_leaves_the_demo_playing_but_pauses_the_level_it_handed_over()
    {
        var board = FlowGame.Board(1, Gates, Rows);
        using var game = AutoplayGame.Start(levels: 3, windowed: true, boards: (1, board));
        var saved = new List<Replay>();
        // Subscribed before the demo starts its level, so that the finished attempt is caught when
        // it is saved.
        game.App.Root.Resolve<ReplayRecorder>().Saved.Subscribe(saved.Add);
        game.StepUntil(() => game.Resolve<IGameController>().IsPlaying.Value, 20, "the demo to start a level");
        game.Step(30);
        game.Input.HasFocus = false;
        game.Step(3);
        Assert.False(Pauses(game).IsPaused.Value);
        game.Input.HasFocus = true;
        game.Step();

        // From here the same attempt belongs to the player, and the next loss of focus must pause
        // it.
        game.App.Root.Resolve<AutoplaySession>().HandOver();
        game.Step();
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
        game.Input.HasFocus = false;
        game.Step();
        Assert.True(Pauses(game).IsPaused.Value);

        // The attempt, demo and player, pause and all, plays back as it went.
        game.Input.HasFocus = true;
        PressKey(game, Key.P);
        for (int i = 0; i < 400 && saved.Count == 0; i++)
        {
            // Four drops, then a move sideways, left and right in turn: passes 0 to 3 press Down,
            // 4 Left, 5 to 8 Down, 9 Right. With 22 frames a pass, the loop runs until a replay is
            // saved or 400 passes are used up.
            PressKey(game, i % 5 == 4 ? (i / 5 % 2 == 0 ? Key.Left : Key.Right) : Key.Down);
            game.Step(20);
        }
        var attempt = Assert.Single(saved);
        Assert.Contains(attempt.Events, e => e is { Kind: ReplayChange.Demo, A: 0 });
        // Replays the saved attempt on the same board; the summary line becomes the failure
        // message if the two runs differ.
        var (played, _) = Replays.ReplayRun.Play(attempt, (1, board));
        Assert.True(played.Matches, played.SummaryLine());
    }

    [Fact]
    public void Escape_or_P_with_no_level_playing_does_nothing()
    {
        using var game = FlowGame.Start((1, FlowGame.Board(1, Gates, Rows)));
        game.Step(40);
        PressKey(game, Key.Escape);
        PressKey(game, Key.P);
        Assert.False(Pauses(game).IsPaused.Value);
        Assert.Null(Card(game));
        Assert.False(game.Scene.IsPaused);
    }

    [Fact]
    public void Settings_take_the_cards_place_and_give_it_back_when_closed()
    {
        using var game = PlayingGame();
        PressKey(game, Key.P);
        Pauses(game).OpenSettings();
        // Waits just past the fade so that the alpha can be checked as full. The fade has to run
        // although the game is paused.
        game.StepSeconds(BasePanel.FadeDuration + 0.05f);
        var settings = game.Scene.FindComponent<SettingsPanel>()!;
        Assert.True(settings.IsShown);
        Assert.Equal(1f, settings._panelGroup!.Alpha, 3);
        Assert.Null(Card(game));

        // Escape closes the settings, not the pause.
        PressKey(game, Key.Escape);
        Assert.False(settings.IsShown);
        Assert.True(Pauses(game).IsPaused.Value);
        Assert.NotNull(Card(game));
        // With the settings gone, the same key now reaches the pause and resumes the level.
        PressKey(game, Key.Escape);
        Assert.False(Pauses(game).IsPaused.Value);
    }

    [Fact]
    public void Home_gives_the_level_up_and_shows_the_menu_with_the_same_level_waiting()
    {
        using var game = PlayingGame();
        game.StepSeconds(1);
        PressKey(game, Key.Escape);
        Pauses(game).GoHome();
        game.Step(3);

        Assert.False(game.Scene.IsPaused);
        Assert.Null(Card(game));
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);
        Assert.Equal(1, game.Board().Number);
        // All 12 cubes are back, so the level waits as a fresh board and not as the one that was
        // left.
        Assert.Equal(Rows.Length * Gates.Length, game.Board().Cubes.Count);
        Assert.True(game.Scene.FindComponent<MenuPanel>()!.IsShown);
        Assert.Equal(1, game.Resolve<IPrefsService>().Load<GameRepository>(SavedKeys.Game).Level);
    }
}
