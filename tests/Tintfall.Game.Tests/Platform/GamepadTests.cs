/*
 * Feeds gamepad state into a running game and checks what comes out of it. The swipe tests record
 * the events of IInputController and compare the full list, so an extra event fails as surely as a
 * missing one. The south button tests look at the game itself: a card that is up takes the press,
 * and otherwise the level starts. Buttons and stick are read frame by frame, so a state must be
 * set before the step that should see it.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests.Services;

/// <summary>Playing with a gamepad: the D-pad and left stick swipe, the south button starts a level or presses a card's button.</summary>
public sealed class GamepadTests
{
    [Theory]
    [InlineData(GamepadButton.DPadLeft, "left")]
    [InlineData(GamepadButton.DPadRight, "right")]
    [InlineData(GamepadButton.DPadUp, "up")]
    [InlineData(GamepadButton.DPadDown, "down")]
    [InlineData(GamepadButton.East, "")]
    public void Each_D_pad_press_is_one_swipe_in_its_direction(GamepadButton button, string swipe)
    {
        using var game = new GameHarness();
        var events = InputEvents.Record(game.Resolve<IInputController>());

        game.Input.PressGamepadButton(button);
        // The button is held for ten frames, and the list must still hold one swipe: holding does
        // not repeat it.
        game.Step(10);
        game.Input.ReleaseGamepadButton(button);
        game.Step();

        Assert.Equal(swipe == "" ? [] : new[] { swipe }, events);
    }

    /// <summary>
    /// The larger axis gives the direction, as (-0.5, -0.9) shows. Length alone does not decide:
    /// (0.55, 0.55) is about 0.78 long and swipes nowhere, while (0.3, 0.65) is about 0.72 long and
    /// swipes up.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, "left")]
    [InlineData(0.7f, 0.2f, "right")]
    [InlineData(0.3f, 0.65f, "up")]
    [InlineData(-0.5f, -0.9f, "down")]
    [InlineData(0.55f, 0.55f, "")]
    public void A_stick_push_past_the_threshold_swipes_once_until_the_stick_comes_back(float x, float y, string swipe)
    {
        using var game = new GameHarness();
        var events = InputEvents.Record(game.Resolve<IInputController>());
        var expected = swipe == "" ? [] : new[] { swipe };

        game.Input.LeftStick = new Vector2(x, y);
        game.Step(10);
        // Easing off a little is still the same push.
        game.Input.LeftStick = new Vector2(x, y) * 0.6f;
        game.Step(5);
        Assert.Equal(expected, events);

        // At a fifth of the push the stick counts as back, and one frame of that is enough. The
        // same push then swipes a second time, where easing to 0.6 had not allowed it.
        game.Input.LeftStick = new Vector2(x, y) * 0.2f;
        game.Step();
        game.Input.LeftStick = new Vector2(x, y);
        game.Step();
        Assert.Equal(swipe == "" ? [] : new[] { swipe, swipe }, events);
    }

    [Fact]
    public void The_south_button_presses_the_button_of_a_card_and_starts_the_level_once_no_card_is_up()
    {
        using var game = new GameHarness();
        var controller = game.Resolve<IGameController>();
        game.Step(LocalGamesService.SignInFrames);
        // The unblock delay is waited out first, so that a level which does not start under the
        // card was held back by the card and not by the delay.
        game.StepSeconds(GameController.UnblockDelay);
        game.Resolve<LocalGamesService>().RenamePlayer("Me");

        // The leaderboard's one button closes it, and that press starts nothing underneath.
        game.Resolve<ISocialManager>().Show();
        game.Step();
        game.Pad(GamepadButton.South);
        Assert.Empty(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
        Assert.False(controller.IsPlaying.Value);

        // The east button closes it too; with no card up it does nothing, and south plays.
        game.Resolve<ISocialManager>().Show();
        game.Step();
        game.Pad(GamepadButton.East);
        Assert.Empty(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());
        // The card is gone already, so this second press shows that east, unlike south, does not
        // start the level.
        game.Pad(GamepadButton.East);
        Assert.False(controller.IsPlaying.Value);
        game.Pad(GamepadButton.South);
        Assert.True(controller.IsPlaying.Value);
    }

    [Fact]
    public void Keys_mouse_and_pad_work_side_by_side_in_one_level()
    {
        using var game = new GameHarness();
        var events = InputEvents.Record(game.Resolve<IInputController>());
        game.StepSeconds(GameController.UnblockDelay);

        game.Pad(GamepadButton.South);
        game.Key(Key.Left);
        game.Pad(GamepadButton.DPadRight);
        game.Drag(new Vector2(500, 900), new Vector2(500, 1200));

        // The south button reports a tap. The drag adds two entries, a tap and then its swipe, and
        // it counts as up because y grows from 900 to 1200.
        Assert.Equal(["tap", "left", "right", "tap", "up"], events);
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
    }
}
