/*
 * Drives a headless game through the name card and the leaderboard overlay, checking which of the
 * two is on screen after each input. SignedIn starts a game that is past its sign-in, Type and
 * Press feed input and step the frames that handle it, and NameCard and Board look up what is
 * open, with null meaning closed. Input and Show take effect only when the game steps, so a Step
 * stands between each action and its check. PlayerNames.Clean is also tested directly, without a
 * game.
 */
using System.Text.Json;
using Tintfall.Engine;
using Tintfall.Tests.Autoplay;

namespace Tintfall.Tests.Services;

/// <summary>The name the local leaderboard shows: asked the first time the board opens, saved with it, changeable from it.</summary>
public sealed class PlayerNameTests
{
    private static GameHarness SignedIn(string? dir = null)
    {
        var game = new GameHarness(dir);
        game.Step(LocalGamesService.SignInFrames + 1);
        return game;
    }

    /// <summary>
    /// Both lookups search the persistent scene, not the current one, and run afresh on each call,
    /// so a closed card or board is not held on to.
    /// </summary>
    private static PlayerNameCard? NameCard(GameHarness game) => game.Host.PersistentScene.FindComponent<PlayerNameCard>();
    private static LeaderboardOverlay? Board(GameHarness game) => game.Host.PersistentScene.FindComponent<LeaderboardOverlay>();

    private static void Type(GameHarness game, string text)
    {
        // This sends characters only, with no key press; the card takes its text from these and
        // Backspace, Enter and Escape from Press.
        game.Input.Type(text);
        game.Step();
    }

    private static void Press(GameHarness game, Key key)
    {
        game.Input.PressKey(key);
        game.Step();
        // The release gets a frame of its own, so that pressing the same key again counts as a new
        // press.
        game.Input.ReleaseKey(key);
        game.Step();
    }

    private static void Clear(GameHarness game)
    {
        while (NameCard(game)!.Text.Length > 0) Press(game, Key.Backspace);
    }

    /// <summary>
    /// Dropped characters leave their neighbours joined, as in josmith99, while runs of spaces
    /// shrink to one and the ends are trimmed. "José Zoë Ångström" has 17 characters and loses its
    /// last one. A text with nothing left gives null, not an empty name.
    /// </summary>
    [Theory]
    [InlineData("root", "root")]
    [InlineData("  Ann   Lee  ", "Ann Lee")]
    [InlineData("jo.smith_99!", "josmith99")]
    // Every letter the game's fonts draw is kept; letters beyond them, and signs, are not.
    [InlineData("José Zoë Ångström", "José Zoë Ångströ")]
    [InlineData("Ærø ß ÿ × ÷ Œ Ł", "Ærø ß ÿ")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("...", null)]
    [InlineData("", null)]
    public void A_typed_text_keeps_letters_digits_and_single_spaces_up_to_sixteen(string typed, string? name)
    {
        Assert.Equal(name, PlayerNames.Clean(typed));
        if (name is not null) Assert.True(PlayerNames.IsValid(name));
    }

    [Fact]
    public void The_first_board_asks_a_name_first_which_is_saved_and_shown_and_not_asked_again()
    {
        // The second run gets a folder holding only the copied leaderboard file, so a name it
        // remembers can have come from nowhere else.
        var next = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(next);
        using (var game = SignedIn())
        {
            // The score is reported before any name is chosen, yet its row must later carry the
            // chosen name.
            game.Resolve<ISocialManager>().ReportScore(4_200);
            game.Step(2);
            game.Resolve<ISocialManager>().Show();
            game.Step();
            var card = NameCard(game)!;
            Assert.Null(Board(game));
            // The field starts empty: nothing of the computer's user is offered as a name.
            Assert.Equal("", card.Text);
            Assert.False(card._okButton.Interactable);
            // Space is a letter of the name here, not the card's main key; what the field cannot take is dropped.
            Type(game, " Neo");
            // A space at the end is kept while typing, since more may follow; the leading space of
            // " Neo" was dropped.
            Type(game, " ");
            Type(game, "#7 ");
            Assert.Same(card, NameCard(game));
            Assert.Equal("Neo 7 ", card.Text);
            // "Neo 7 " takes 6 of the 16 places, so only ten of these letters fit. The 11 presses
            // of Backspace below remove those ten and the trailing space, leaving the 5 characters
            // of "Neo 7".
            Type(game, "abcdefghijklmnop");
            Assert.Equal(PlayerNames.MaxLength, card.Text.Length);
            for (int i = 0; i < 11; i++) Press(game, Key.Backspace);
            Assert.Equal("Neo 7", card.Text);
            Press(game, Key.Enter);

            Assert.Null(NameCard(game));
            var board = Board(game)!;
            Assert.Equal(("1", "Neo 7", "4,200"), board.Rows[0]);

            game.Step(2);
            // LeaderboardPath flushes pending writes first, so the file is complete when it is
            // read and copied while the game still runs.
            var saved = game.LeaderboardPath();
            using var file = JsonDocument.Parse(File.ReadAllText(saved));
            var player = file.RootElement.GetProperty("Player");
            Assert.Equal("Neo 7", player.GetProperty("Name").GetString());
            Assert.True(player.GetProperty("NameChosen").GetBoolean());
            File.Copy(saved, Path.Combine(next, LeaderboardStore.FileName));
        }

        // The next run, on what the last one saved.
        using var again = SignedIn(next);
        // No score is reported in this run, so the row checked below has to come from the file.
        again.Resolve<ISocialManager>().Show();
        again.Step();
        Assert.Null(NameCard(again));
        Assert.Equal(("1", "Neo 7", "4,200"), Board(again)!.Rows[0]);
    }

    [Fact]
    public void Closed_without_a_name_the_board_shows_and_the_next_look_asks_again()
    {
        using var game = SignedIn();
        game.Resolve<ISocialManager>().Show();
        game.Step();
        Press(game, Key.Escape);
        Assert.Null(NameCard(game));
        Assert.NotNull(Board(game));
        // Showing the board does not count as choosing a name; while this stays false, the next
        // Show asks again.
        Assert.False(game.Resolve<LocalGamesService>().PlayerNameChosen);

        Board(game)!.Close();
        game.Step();
        game.Resolve<ISocialManager>().Show();
        game.Step();
        Assert.NotNull(NameCard(game));
    }

    [Fact]
    public void The_boards_name_button_changes_the_name_on_every_score_of_the_player()
    {
        using var game = SignedIn();
        var service = game.Resolve<LocalGamesService>();
        // With a name already chosen, Show goes straight to the board.
        service.RenamePlayer("Old Name");
        game.Resolve<ISocialManager>().ReportScore(900);
        game.Step(2);
        game.Resolve<ISocialManager>().Show();
        game.Step();
        Assert.Equal("Old Name", Board(game)!.Rows[0].Name);

        Board(game)!._renameButton!.OnClick.Fire();
        game.Step();
        var card = NameCard(game)!;
        // The card opens with the current name in the field, so it must be cleared or the typed
        // text would be added to it.
        Assert.Equal("Old Name", card.Text);
        Assert.True(card._closeButton.SceneObject.ActiveSelf);
        Clear(game);
        Type(game, "New");
        card._okButton.OnClick.Fire();
        game.Step();

        Assert.Null(NameCard(game));
        // Single also proves that renaming leaves one board open, not a second one on top of the
        // first.
        Assert.Equal(("1", "New", "900"), Assert.Single(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>()).Rows[0]);
        Assert.Equal("New", service.PlayerName);
    }

    [Fact]
    public void The_demo_opens_the_board_without_being_asked_a_name()
    {
        using var game = AutoplayGame.Start(levels: null, windowed: true);
        // The sign-in frames are stepped here because SignedIn would build an ordinary game
        // instead of the demo.
        game.Step(LocalGamesService.SignInFrames + 1);
        game.Resolve<ISocialManager>().Show();
        game.Step();
        Assert.Null(NameCard(game));
        Assert.NotNull(Board(game));
    }
}
