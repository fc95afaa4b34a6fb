/*
 * Checks the score labels and the leaderboard button against scripted services in an otherwise
 * empty WidgetFixture scene. Each test gives its services to the fixture, builds the widgets and
 * steps at least one frame. Where it then changes a value or fires an event, it reads the result
 * without another frame, so the widgets have to react at once.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class ServiceWidgetTests
{
    private static Label LabelWith<T>(WidgetFixture ui, out T widget) where T : Component, new()
    {
        // A lambda cannot capture an out parameter, so the built parts pass through locals.
        Label label = null!;
        T w = null!;
        ui.Build(typeof(T).Name, o =>
        {
            // The label goes on first, so it is already there when the widget beside it wakes.
            label = o.AddComponent<Label>();
            w = o.AddComponent<T>();
        });
        widget = w;
        return label;
    }

    [Fact]
    public void The_top_score_label_and_leaderboard_button_hide_until_sign_in_then_show_and_fill_in()
    {
        var social = new ScriptedSocialManager();
        var audio = new RecordingAudio();
        using var ui = new WidgetFixture(social, audio);
        var label = LabelWith<BestScoreText>(ui, out var best);
        LeaderboardButton board = null!;
        ui.Build("Leaderboard", o =>
        {
            o.AddComponent<Button>();
            board = o.AddComponent<LeaderboardButton>();
        });
        ui.Step(3);

        Assert.False(best.SceneObject.ActiveSelf);
        Assert.False(board.SceneObject.ActiveSelf);
        // While signed out, the hidden label must not even ask for a score.
        Assert.Empty(social.PendingBestScores);

        social.IsAuthenticated.Value = true;
        Assert.True(best.SceneObject.ActiveSelf);
        Assert.True(board.SceneObject.ActiveSelf);
        // Coming into view made one request, which stays open until the test calls the callback.
        var answer = Assert.Single(social.PendingBestScores);
        answer("98,765");
        Assert.Equal("TOP 1 SCORE: 98,765", label.Text);

        // Each time it comes back into view it asks again; an empty board shows nothing at all.
        social.IsAuthenticated.Value = false;
        social.IsAuthenticated.Value = true;
        // Answered requests stay in the list, so the new one is at index 1.
        Assert.Equal(2, social.PendingBestScores.Count);
        social.PendingBestScores[1](null);
        Assert.Equal("", label.Text);

        // A report answered asks once more, and the answer replaces what was shown.
        social.OnScoreReported.Fire();
        Assert.Equal(3, social.PendingBestScores.Count);
        social.PendingBestScores[2]("120,000");
        Assert.Equal("TOP 1 SCORE: 120,000", label.Text);
    }

    [Fact]
    public void The_leaderboard_button_gives_a_pulse_then_the_button_sound_then_opens_the_board()
    {
        var journal = new List<string>();
        var social = new ScriptedSocialManager(journal);
        social.IsAuthenticated.Value = true;
        using var ui = new WidgetFixture(social, new RecordingAudio(journal));
        // Swapped in before the button is built and clicked.
        ui.Platform.Haptics = new JournalHaptics(journal);
        Button button = null!;
        ui.Build("Leaderboard", o =>
        {
            button = o.AddComponent<Button>();
            o.AddComponent<LeaderboardButton>();
        });
        ui.Step();

        button.OnClick.Fire();

        Assert.Equal(["pulse", "sound button", "leaderboard"], journal);
    }

    [Fact]
    public void Without_a_games_service_the_social_widgets_stay_hidden()
    {
        // No social service is bound at all, so the widgets must cope with its absence and not
        // just with a signed-out player.
        using var ui = new WidgetFixture(new RecordingAudio());
        LabelWith<BestScoreText>(ui, out var best);
        LeaderboardButton board = null!;
        ui.Build("Leaderboard", o =>
        {
            o.AddComponent<Button>();
            board = o.AddComponent<LeaderboardButton>();
        });
        ui.Step(2);

        Assert.False(best.SceneObject.ActiveSelf);
        Assert.False(board.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_own_score_label_follows_the_saved_total_with_separators()
    {
        var game = new FakeGameController();
        // Set before the label exists, so the label has to read the current value and not only
        // later changes.
        game.Score.Value = 12345;
        using var ui = new WidgetFixture(game);
        var label = LabelWith<MyBestScore>(ui, out _);
        ui.Step();

        Assert.Equal("YOUR SCORE: 12,345", label.Text);
        game.Score.Value = 1000000;
        Assert.Equal("YOUR SCORE: 1,000,000", label.Text);
    }
}
