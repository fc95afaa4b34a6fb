/*
 * Compares the width of laid-out text with its box, and the screen rectangles of boxes with those
 * of their neighbours, using the longest values that play can bring. A label can only be trusted
 * to stay clear of its neighbours when both hold: the text fits the box, and the box keeps its
 * distance. Depending on the view, the screen comes from ScreenFixture, the full GameHarness or
 * CityFixture, and it is stepped before measuring so that layout has run.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// Texts that grow with play (coins, level numbers, names, prices) stay inside their boxes and off their
/// neighbours, so a long-played profile looks like a fresh one.
/// </summary>
public sealed class ScreenFitTests
{
    /// <summary>
    /// The element must have a RectTransform; without one this throws instead of returning an empty
    /// rectangle.
    /// </summary>
    private static Rect ScreenRect(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    private static Rect ScreenRect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Being separate on one axis is enough, and shared edges count as apart: spans 0 to 10 and 10
    /// to 20 do not overlap.
    /// </summary>
    private static bool Apart(Rect a, Rect b) => a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;

    /// <summary>The label's text is no wider than its box: nothing spills over the box's neighbours.</summary>
    private static void FitsItsBox(Label label) => Assert.InRange(label.Layout.Width, 0, label.RectTransform.Size.X + 0.01f);

    [Theory]
    [InlineData(0, "0")]
    [InlineData(12_345, "12,345")]
    [InlineData(1_234_567, "1,234,567")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void The_coin_counter_keeps_any_balance_beside_its_coin_and_clear_of_the_level_bar(int coins, string shown)
    {
        using var screen = new ScreenFixture(coins);
        screen.Step();
        var text = screen.Panel<CoinsPanel>()._coinsText;
        Assert.Equal(shown, text.Text);
        FitsItsBox(text);
        Assert.True(Apart(ScreenRect(text), ScreenRect(screen.Find("CoinRim"))));
        Assert.True(Apart(ScreenRect(screen.Find("CoinsBackground")), ScreenRect(screen.Find("NextLevelRing"))));
    }

    [Fact]
    public void Four_digit_level_numbers_stay_inside_their_badges()
    {
        using var screen = new ScreenFixture();
        screen.Step();
        // Level 1234 makes the next one 1235, so both badges have four digits to hold.
        screen.Levels.Level.Value = FakeLevelController.Board(1234, Color.White);
        var bar = screen.Panel<LevelPanel>();
        foreach (var (label, ring) in new[] { (bar._currentLevel, "CurrentLevelRing"), (bar._nextLevel, "NextLevelRing") })
        {
            FitsItsBox(label);
            var box = ScreenRect(label);
            var badge = ScreenRect(screen.Find(ring));
            // Only the horizontal edges are compared, since extra digits make a label wider and
            // not taller.
            Assert.True(box.X >= badge.X && box.XMax <= badge.XMax, $"{label.Text} pokes out of its badge");
        }
    }

    [Fact]
    public void A_name_too_long_for_the_leaderboard_is_cut_short_and_an_empty_board_says_so()
    {
        const string longName = "Alexandria Montgomery-Smithson of the Very Long Surname";
        // A fresh directory name for each run keeps saved data of other tests and earlier runs out
        // of this leaderboard.
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The file has to exist before the harness starts on this directory. The first row joins
        // the long name with the largest int score, the tightest fit for both columns, and the
        // second row is short enough to stay whole.
        File.WriteAllText(Path.Combine(dir, LeaderboardStore.FileName),
            $"{{\"Leaderboards\":{{\"{SocialSettings.DefaultLeaderboardId}\":[" +
            $"{{\"UserId\":\"a\",\"UserName\":\"{longName}\",\"Value\":2147483647}},{{\"UserId\":\"b\",\"UserName\":\"Bo\",\"Value\":5}}]}}}}");
        using var game = new GameHarness(dir);
        // Steps past the local sign-in before the player is renamed and the board is opened.
        game.Step(LocalGamesService.SignInFrames + 2);
        game.Resolve<LocalGamesService>().RenamePlayer("Me");
        game.Resolve<ISocialManager>().Show();
        game.Step();
        var overlay = Assert.Single(game.Host.PersistentScene.FindComponents<LeaderboardOverlay>());

        var name = overlay._nameTexts[0];
        Assert.EndsWith(UiKit.Ellipsis, name.Text);
        // Drops the ellipsis, a single character, and any space before it; what remains must be an
        // unchanged beginning of the full name.
        Assert.StartsWith(name.Text[..^1].TrimEnd(), longName);
        FitsItsBox(name);
        FitsItsBox(overlay._scoreTexts[0]);
        Assert.True(ScreenRect(name).XMax <= ScreenRect(overlay._scoreTexts[0]).X);
        Assert.True(ScreenRect(overlay._rankTexts[0]).XMax <= ScreenRect(name).X);
        Assert.Equal("Bo", overlay._nameTexts[1].Text);
        Assert.False(overlay._emptyText!.SceneObject.ActiveSelf);

        // An empty list must clear the earlier rows and bring up the notice that was hidden while
        // there were scores.
        overlay.Show([], null);
        Assert.True(overlay._emptyText.SceneObject.ActiveInHierarchy);
        Assert.Empty(overlay.Rows);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(1_234_567)]
    public void The_build_buttons_price_sits_centred_right_after_its_coin(int coins)
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        var button = city.View.BuildButton;
        button.SetCoins(coins);
        city.Game.Step();
        var value = button._coinValue;
        FitsItsBox(value);
        var icon = ScreenRect(city.Scene.FindComponents<IconLabelRow>().Single()._icon);
        var box = ScreenRect(value);
        // Layout width is in the units of the label, while the rectangles are in screen pixels, so
        // this ratio converts one to the other.
        float scale = box.Width / value.RectTransform.Size.X;
        // Finds the edges of the drawn text, which is centred in a box that may be wider. With a
        // box centre of 500, a layout width of 100 and a scale of 1, the text runs from 450 to
        // 550.
        float inkLeft = box.Center.X - value.Layout.Width * scale / 2, inkRight = box.Center.X + value.Layout.Width * scale / 2;
        // The text must start at or after the right edge of the coin, at most 20 label units away.
        Assert.InRange(inkLeft - icon.XMax, 0f, 20f * scale);
        // Coin and text are centred as one group: the midpoint from the left of the coin to the
        // right of the text lies within one pixel of the button centre.
        Assert.Equal(ScreenRect(button._button).Center.X, (icon.X + inkRight) / 2, 1f);
    }

    [Fact]
    public void The_loading_track_fills_up_to_the_ball()
    {
        using var game = new GameHarness();
        var view = game.Host.PersistentScene.Instantiate(LoadingViewTemplate.Create()).GetComponent<LoadingView>()!;
        view.SetProgress(0.4f);
        Assert.Equal(0.4f, view._progressFill!.FillAmount);
        // Progress beyond the end is clamped, so 1.5 fills the track and no more.
        view.SetProgress(1.5f);
        Assert.Equal(1f, view._progressFill.FillAmount);
    }
}
