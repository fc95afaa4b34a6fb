/*
 * Drives the game through simulated keys, touches, drags and pad buttons to check which card takes
 * an input and what stays untouched under it. Most tests step a full game harness until a card is
 * shown, press something, then read the modal stack, the board and the controller's IsPlaying. The
 * last test uses ModalCards alone with a bare InputState, to pin down the stacking rules the cards
 * rely on.
 */
using System.Numerics;
using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests;

/// <summary>
/// Cards that wait for an answer: the keyboard and gamepad press their buttons, and nothing under them reaches
/// the ball.
/// </summary>
public sealed class CardTests
{
    /// <summary>
    /// Inactive objects are searched too, so a panel is found before it is shown; Single throws if
    /// the scene has none or more than one.
    /// </summary>
    private static T Panel<T>(GameHarness game) where T : Component => game.Scene.FindComponents<T>(includeInactive: true).Single();

    [Fact]
    public void Under_the_privacy_card_no_key_drag_or_pad_reaches_the_ball_and_Space_accepts_without_starting_the_level()
    {
        using var game = new GameHarness(privacyAccepted: false);
        var controller = game.Resolve<IGameController>();
        // Records what the input controller passes on, so an empty list means that nothing got
        // past the card.
        var events = InputEvents.Record(game.Resolve<IInputController>());
        var privacy = Panel<PrivacyPanel>(game);
        game.StepSeconds(PrivacyPanel.ShowDelay + 0.1f);
        Assert.True(game.Host.Modals.IsShown(privacy));

        foreach (var key in new[] { Key.Left, Key.D, Key.Up, Key.S, Key.Escape }) game.Key(key);
        game.Drag(new Vector2(300, 600), new Vector2(900, 600));
        // A vertical touch swipe, begun and ended in separate frames as a real one would be; the
        // mouse drag above covers the horizontal way.
        game.Input.SetTouch(1, new Vector2(300, 600), TouchPhase.Began);
        game.Step();
        game.Input.SetTouch(1, new Vector2(300, 1400), TouchPhase.Ended);
        game.Step();
        game.Pad(GamepadButton.DPadLeft);
        game.Input.LeftStick = new Vector2(1, 0);
        game.Step();
        game.Input.LeftStick = Vector2.Zero;
        game.Step();
        Assert.Empty(events);
        Assert.True(game.Host.Modals.IsShown(privacy));

        game.Key(Key.Space);
        Assert.False(game.Host.Modals.AnyShown);
        Assert.Contains("\"PrivacyAccepted\":1", game.ReadPrefs());
        // One Space press must do one thing: it accepts the card and must not also count as the
        // tap that starts the level.
        Assert.False(controller.IsPlaying.Value);
        Assert.Empty(events);

        // With the card gone the keys steer again, and Space starts the level.
        game.Key(Key.Space);
        Assert.True(controller.IsPlaying.Value);
        game.Key(Key.Left);
        // Only the presses made after the card closed are listed, and Space arrives at the
        // controller as a tap.
        Assert.Equal(["tap", "left"], events);
    }

    [Fact]
    public void Enter_presses_try_again_on_the_game_over_card_and_Space_next_on_the_completed_card()
    {
        using var game = FlowGame.Start(
            (1, FlowGame.Board(1, ["Blue", "Red", "Blue"], "B R B", "B B B")),
            (2, FlowGame.Board(2, ["Red", "Red", "Red"], "R R R")));
        var controller = game.Resolve<IGameController>();
        var gameOver = Panel<GameOverPanel>(game);
        var completed = Panel<LevelCompletedPanel>(game);
        // Starting is blocked for this long after a board appears, so a start pressed sooner would
        // be lost.
        game.StepSeconds(GameController.UnblockDelay);

        game.Key(Key.Space);
        Assert.True(controller.IsPlaying.Value);
        game.Hit(game.CubeAt(0, 0));
        game.StepUntil(() => game.Host.Modals.IsShown(gameOver), 5f, "the game-over card");
        // Kept so that the restart can be shown to build a new board object, although its number
        // is still 1.
        var lost = game.Board();

        game.Key(Key.Enter);
        Assert.False(game.Host.Modals.AnyShown);
        Assert.NotSame(lost, game.Board());
        Assert.Equal(1, game.Board().Number);
        // The new board waits for its own start: the Enter that restarted it did not start it.
        game.StepSeconds(GameController.UnblockDelay);
        // Checked only after the block has run out, so a start left over from Enter would have had
        // its chance to show.
        Assert.False(controller.IsPlaying.Value);

        game.Pad(GamepadButton.South);
        Assert.True(controller.IsPlaying.Value);
        foreach (var cube in game.Board().AllCubes.Where(c => c.ColorId == ColorId.Blue).ToList()) game.Hit(cube);
        game.Hit(game.CubeAt(0, 1));
        game.StepUntil(() => game.Host.Modals.IsShown(completed), 5f, "the completed card");
        game.Key(Key.Space);
        game.Step();
        Assert.Equal(2, game.Board().Number);
        Assert.False(game.Host.Modals.AnyShown);
    }

    [Fact]
    public void The_completed_card_shows_the_levels_score_and_coins_and_keeps_them_while_it_fades_over_the_next_level()
    {
        // The first board has three cubes, one of them marked $, and its card is expected to read
        // a score of 3 and +100 coins.
        using var game = FlowGame.Start(
            (1, FlowGame.Board(1, ["Red", "Red", "Red"], "R R$ R")),
            (2, FlowGame.Board(2, ["Red", "Red", "Red"], "R R R", "R R R")));
        var completed = Panel<LevelCompletedPanel>(game);
        var levels = game.Resolve<ILevelController>();
        game.StepSeconds(GameController.UnblockDelay);
        game.Key(Key.Space);
        foreach (var cube in game.Board().AllCubes.ToList()) game.Hit(cube);
        game.StepUntil(() => game.Host.Modals.IsShown(completed), 5f, "the completed card");
        // Taken while level 1 is still current and compared twice below: in the middle of the fade
        // and after it.
        var shown = (completed._levelText.Text, completed._scoreText!.Text, completed._coinsText!.Text);
        Assert.Equal((LevelCompletedPanel.LevelText(1), "3", "+100"), shown);

        game.Key(Key.Space);
        game.StepUntil(() => levels.LevelNumber.Value == 2, 1f, "the next level");
        // The level number is already 2 while the card is still partly visible, the moment when
        // texts that followed the current level would visibly change.
        Assert.InRange(completed._panelGroup!.Alpha, 0.05f, 0.95f);
        Assert.Equal(shown, (completed._levelText.Text, completed._scoreText.Text, completed._coinsText.Text));
        game.StepSeconds(BasePanel.FadeDuration);
        Assert.Equal(0f, completed._panelGroup.Alpha, 3);
        Assert.Equal(shown, (completed._levelText.Text, completed._scoreText.Text, completed._coinsText.Text));
    }

    [Fact]
    public void Escape_closes_settings_and_with_no_card_does_nothing()
    {
        using var game = new GameHarness();
        var settings = Panel<SettingsPanel>(game);
        var menu = Panel<MenuPanel>(game);
        game.StepSeconds(GameController.UnblockDelay);

        game.Key(Key.Escape);
        // With no card open, Escape must neither fade the menu nor start play.
        Assert.Equal(1f, menu._panelGroup!.Alpha);
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);

        // Taps the button's centre on the screen, so the card is opened through the input path and
        // not by a direct call.
        game.Tap(menu._settingsButton.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Same(settings, game.Host.Modals.Top);
        // Space has no button to press on the settings card, and it starts nothing under it.
        game.Key(Key.Space);
        Assert.Same(settings, game.Host.Modals.Top);
        Assert.False(game.Resolve<IGameController>().IsPlaying.Value);

        game.Key(Key.Escape);
        game.StepSeconds(BasePanel.FadeDuration);
        Assert.False(game.Host.Modals.AnyShown);
        Assert.Equal(0f, settings._panelGroup!.Alpha, 3);
    }

    [Fact]
    public void The_card_shown_last_takes_the_keys_and_the_one_under_it_gets_them_back()
    {
        var cards = new ModalCards();
        var input = new InputState();
        var log = new List<string>();
        // Plain objects are enough here, as a card is only told apart by the object it was shown
        // with.
        object under = new(), over = new();
        cards.Show(under, () => log.Add("under main"), () => log.Add("under close"));
        // This card has no close action, which the Escape press below depends on.
        cards.Show(over, () => log.Add("over main"));

        // Gives each press a frame of its own and releases the key afterwards, so a later press of
        // the same key counts as new.
        void Press(Key key)
        {
            input.BeginFrame();
            input.PressKey(key);
            cards.ProcessInput(input);
            input.ReleaseKey(key);
        }

        Press(Key.Enter);
        Press(Key.Escape);
        // Escape on the top card, which has no close action, does nothing and does not fall
        // through to the card under it.
        Assert.Equal(["over main"], log);

        cards.Hide(over);
        Press(Key.Escape);
        Press(Key.Space);
        Assert.Equal(["over main", "under close", "under main"], log);
        // Shown again, a card comes back on top.
        cards.Show(over, () => log.Add("over again"));
        // The card is still in the stack from its first Show. Showing it again moves it above the
        // other and replaces its actions, so Space logs "under again" and not "under main".
        cards.Show(under, () => log.Add("under again"));
        Press(Key.Space);
        Assert.Equal("under again", log[^1]);
    }
}
