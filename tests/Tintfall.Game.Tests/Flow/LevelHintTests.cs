/*
 * Follows the hint text of the teaching levels through its two places, the menu and the game over
 * card, and the start prompt that moves to make room for it. Most of the tests run on the shipped
 * levels, since they use a plain GameHarness without hand-made boards. To reach another level they
 * save a GameRepository and load the game scene again, which then starts on the saved number. A
 * win records the level's number under SavedKeys.LevelHints, which hides its hint from then on,
 * while a loss records nothing.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>The hint line of the teaching levels, as a newcomer meets it on the menu and after a loss.</summary>
public sealed class LevelHintTests
{
    private static Label MenuHint(GameHarness game) => Hint(game, inMenu: true);

    private static Label CardHint(GameHarness game) => Hint(game, inMenu: false);

    /// <summary>
    /// Two labels share the name HintText, so the menu panel above one of them tells them apart.
    /// Inactive objects are searched as well, because the tests also ask about a hidden hint;
    /// Single throws unless exactly one label matches.
    /// </summary>
    private static Label Hint(GameHarness game, bool inMenu)
    {
        var menu = game.Scene.FindComponent<MenuPanel>()!.SceneObject;
        return game.Scene.FindComponents<Label>(includeInactive: true)
            .Single(l => l.SceneObject.Name == "HintText" && Under(l.SceneObject, menu) == inMenu);
    }

    /// <summary>
    /// Climbs the parents up to the root. The walk begins at the parent, so an object does not
    /// count as being under itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static RectTransform Prompt(GameHarness game) =>
        game.Scene.FindComponents<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == "TapToStart");

    [Fact]
    public void The_first_level_names_its_move_under_the_start_prompt_until_it_is_cleared_once()
    {
        using var game = new GameHarness();
        game.Step(2);
        var hint = MenuHint(game);
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        Assert.Equal("Swipe left or right to change lanes", hint.Text);
        // Taken while the hint is visible, so this is the raised position of the prompt; the end
        // of the test expects it lower by HintLine.PromptLift.
        var lifted = Prompt(game).AnchoredPosition;

        game.StepSeconds(0.6f);
        game.Tap();
        var controller = game.Resolve<IGameController>();
        Assert.True(controller.IsPlaying.Value);
        controller.OnComplete.Fire(true);
        game.Step();
        Assert.False(hint.SceneObject.ActiveInHierarchy);
        Assert.Equal([1], game.Resolve<IPrefsService>().Load<HintRepository>(SavedKeys.LevelHints).Cleared);

        // The next level teaches the next move.
        game.Resolve<IGameController>().NextLevel();
        game.Step(2);
        Assert.Equal("Swipe up, wait till above the gates, then slide", MenuHint(game).Text);

        // Back on level 1 (a fresh profile's progress, the cleared hint kept): no hint, the prompt in its place.
        game.Resolve<IPrefsService>().Save(SavedKeys.Game, new GameRepository { Level = 1 });
        // The harness has already entered the game scene, so the progress saved above takes effect
        // through a fresh load.
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(2);
        Assert.Equal(1, game.Resolve<ILevelController>().LevelNumber.Value);
        Assert.False(MenuHint(game).SceneObject.ActiveInHierarchy);
        Assert.Equal(lifted.Y - HintLine.PromptLift, Prompt(game).AnchoredPosition.Y, 3);
    }

    [Fact]
    public void After_a_loss_the_hint_shows_on_the_game_over_card_for_two_seconds()
    {
        using var game = new GameHarness();
        game.StepSeconds(0.6f);
        game.Tap();
        var controller = game.Resolve<IGameController>();
        Assert.False(CardHint(game).SceneObject.ActiveSelf);

        controller.OnComplete.Fire(false);
        game.Step();
        var card = CardHint(game);
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Equal("Swipe left or right to change lanes", card.Text);
        // Looks at both sides of the limit: 0.2 s before the time is up the hint still shows, and
        // 0.3 s later, about 0.1 s past it, it is gone.
        game.StepSeconds(LevelHints.AfterLossSeconds - 0.2f);
        Assert.True(card.SceneObject.ActiveSelf);
        game.StepSeconds(0.3f);
        Assert.False(card.SceneObject.ActiveSelf);
        // A loss clears nothing: the hint is still there for the retry.
        Assert.Empty(game.Resolve<IPrefsService>().Load<HintRepository>(SavedKeys.LevelHints).Cleared);
    }

    [Fact]
    public void Sliding_onto_another_colour_on_the_second_level_loses_it_and_brings_its_hint_with_the_card()
    {
        using var game = new GameHarness();
        game.Resolve<IPrefsService>().Save(SavedKeys.Game, new GameRepository { Level = 2 });
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.StepSeconds(0.6f);
        game.Tap();
        var ball = game.Resolve<ILevelController>().Level.Value!.Ball!;
        // A score of 1 proves that the ball has taken the red of its gate and broken a cube.
        // Sliding left before that would not test a red ball against a blue cube.
        game.StepUntil(() => game.Resolve<ILevelController>().Score.Value == 1, 5, "the red ball breaks the red cube under its gate");
        Assert.Equal(ColorId.Red, ball.ColorId);
        game.Key(Key.Left);
        game.StepUntil(() => ball.IsLost, 5, "the red ball meets a blue cube");
        game.Step();

        // The card must already accept input while the hint is showing, so the hint does not hold
        // up a retry.
        Assert.True(game.Scene.FindComponent<GameOverPanel>()!._panelGroup!.Interactable);
        Assert.True(CardHint(game).SceneObject.ActiveInHierarchy);
        Assert.Equal("Swipe up, wait till above the gates, then slide", CardHint(game).Text);
        game.StepSeconds(LevelHints.AfterLossSeconds + 0.1f);
        Assert.False(CardHint(game).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_without_a_hint_shows_none_and_leaves_the_prompt_where_it_stands()
    {
        using var game = new GameHarness();
        game.Step(2);
        // Level 1 shows its hint, so the prompt is raised here; taking the lift off gives the
        // place where it stands without one.
        var home = Prompt(game).AnchoredPosition.Y - HintLine.PromptLift;
        // CityPlayed is set because a saved level past 2 without it would open the city in place
        // of the board.
        game.Resolve<IPrefsService>().Save(SavedKeys.Game, new GameRepository { Level = 9, CityPlayed = true });
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(2);

        Assert.Null(game.Resolve<ILevelController>().Level.Value!.Hint);
        Assert.False(MenuHint(game).SceneObject.ActiveInHierarchy);
        Assert.Equal(home, Prompt(game).AnchoredPosition.Y, 3);
    }
}
