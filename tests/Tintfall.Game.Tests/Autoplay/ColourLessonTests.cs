using Tintfall.Engine;
using Tintfall.Tests.Flow;

namespace Tintfall.Tests.Autoplay;

/// <summary>
/// A newcomer on the level that teaches changing colour: they know only what the screen says, move a quarter of a
/// second after they see a reason to, and at first slide right after throwing up, as newcomers do. What the hint and
/// the game-over card say is all they can learn from; the level must be cleared within three tries.
/// </summary>
public sealed class ColourLessonTests
{
    private const float Reaction = 0.25f;

    /// <summary>
    /// The scripted newcomer. While the ball bounces in its lane it waits as long as the cube below is of the ball's
    /// colour; otherwise it throws up and slides toward the nearest gate whose colour breaks the cube under it:
    /// at once (a reaction later), until a text on screen has told it to wait until the ball is above the gates.
    /// </summary>
    private sealed class Newcomer : Component, IInputSource
    {
        private readonly BoardReading _board = new();
        [Inject] private ILevelController _levelController = null!;
        [Inject] private IGameController _gameController = null!;

        public bool WaitsForGates { get; set; }
        public List<string> Log { get; } = new();

        private double _actAt = -1;
        private Key _key;
        private int _slides;
        private int _slideSide;
        private bool _thrown;
        private double _thrownAt;
        private double _aboveSeenAt = -1;

        protected internal override void OnEnable() => Scene.Host.AddInputSource(this);
        protected internal override void OnDisable() => Scene.Host.RemoveInputSource(this);

        void IInputSource.Feed(InputState input)
        {
            if (_levelController.Level.Value is not { IsDestroyed: false } level || !_board.Read(level) || _board.BallLost) return;
            var now = Time.RealTimeSinceStart;
            if (_actAt >= 0)
            {
                if (now < _actAt) return;
                _actAt = -1;
                input.PressKey(_key);
                input.ReleaseKey(_key);
                Log.Add($"{now:0.00} {_key} y={_board.BallPosition.Y:0.0}");
                if (_key is Key.Left or Key.Right && --_slides > 0) After(0.12f, _key);
                return;
            }
            if (!_gameController.IsPlaying.Value) return;
            var lane = _board.BallLane;
            var gateTop = _board.GateY + _board.GateHalfHeight;
            if (_thrown)
            {
                if (_slideSide == 0)
                {
                    if (_board.BallVelocity.Y < 0 && now - _thrownAt > 0.3) _thrown = false;
                    return;
                }
                if (!WaitsForGates) Slide(now - _thrownAt >= 0 ? 0 : 0);
                else if (_board.BallPosition.Y - _board.BallRadius > gateTop)
                {
                    if (_aboveSeenAt < 0) _aboveSeenAt = now;
                    Slide(0);
                }
                return;
            }
            // Bouncing in its lane: fine while the cube below breaks.
            if (_board.BallColor == ColorId.None || _board.IsUseful(lane, _board.BallColor, _board.BallPowerUp != PowerUpId.None)) return;
            if (_board.BallVelocity.Y <= 0) return;
            var target = TargetGate(lane);
            if (target < 0) return;
            _slideSide = Math.Sign(target - lane);
            _slides = Math.Abs(target - lane);
            After(Reaction, Key.Up);
            _thrown = true;
            _thrownAt = now + Reaction;
            _aboveSeenAt = -1;
        }

        private void Slide(float _)
        {
            After(Reaction, _slideSide < 0 ? Key.Left : Key.Right);
            _slideSide = 0;
        }

        private void After(float seconds, Key key)
        {
            _actAt = Time.RealTimeSinceStart + seconds;
            _key = key;
        }

        /// <summary>The nearest gate whose colour breaks the top cube of the lane below it.</summary>
        private int TargetGate(int from)
        {
            for (int d = 0; d < _board.Lanes; d++)
            foreach (var g in new[] { from - d, from + d })
                if ((uint)g < (uint)_board.Lanes && _board.IsUseful(g, _board.GateColor[g], false)) return g;
            return -1;
        }
    }

    private static GameHarness OnLevel(int level, out Newcomer newcomer)
    {
        var game = new GameHarness(start: false);
        game.App.Start();
        var prefs = game.Resolve<IPrefsService>();
        prefs.Save(SavedKeys.PrivacyAccepted, true);
        prefs.Save(GameRepository.Key, new GameRepository { Level = level, CityPlayed = true });
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(2);
        newcomer = game.Host.Scenes.CurrentContainer!.Instantiate(new Template("Newcomer", r => r.AddComponent(new Newcomer())))
            .GetComponent<Newcomer>()!;
        return game;
    }

    /// <summary>Taps to start and plays until the attempt ends; true when it was cleared.</summary>
    private static bool Try(GameHarness game)
    {
        bool? ended = null;
        using var _ = game.Resolve<IGameController>().OnComplete.Subscribe(s => ended ??= s);
        game.StepSeconds(GameController.UnblockDelay + 0.1f);
        game.Tap();
        for (int f = 0; f < 90 * 60 && ended is null; f++) game.Step();
        Assert.True(ended is not null, "the attempt ended within a minute and a half");
        return ended!.Value;
    }

    /// <summary>The texts the game-over card shows, as a player reads them.</summary>
    private static List<string> CardTexts(GameHarness game) =>
        game.Scene.FindComponent<GameOverPanel>()!.SceneObject.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).ToList();

    [Fact]
    public void A_newcomer_learns_to_change_colour_from_the_screen_within_three_tries()
    {
        using var game = OnLevel(2, out var newcomer);
        var tries = 0;
        var read = new List<string>();
        while (true)
        {
            tries++;
            if (Try(game)) break;
            Assert.True(tries < 3, $"still not cleared after {tries} tries; the card said: {string.Join(" / ", read)}\n{string.Join("\n", newcomer.Log)}");
            game.Step(2);
            var texts = CardTexts(game);
            read.AddRange(texts);
            // What the card says is all the newcomer learns from.
            if (texts.Any(t => t.Contains("above the gates", StringComparison.OrdinalIgnoreCase))) newcomer.WaitsForGates = true;
            game.StepSeconds(1f);
            game.Key(Key.Enter);
            game.Step(2);
        }
        Assert.Equal(3, game.SavedProgress().Level);
    }

    [Theory]
    // Sliding out of the well into the side of a taller stack.
    [InlineData(3, true, GameOverPanel.SideHitText, true)]
    // Sliding below the gates onto a stack of another colour: the ball kept its colour.
    [InlineData(2, true, GameOverPanel.WrongColourText, true)]
    // Waiting on a cube of another colour: nothing about slides.
    [InlineData(5, false, GameOverPanel.WrongColourText, false)]
    public void The_game_over_card_says_how_the_ball_was_lost(int level, bool plays, string reason, bool slideAdvice)
    {
        using var game = OnLevel(level, out var newcomer);
        newcomer.Enabled = plays;
        Assert.False(Try(game));
        game.Step(2);
        var texts = CardTexts(game);
        Assert.Contains(reason, texts);
        Assert.Equal(slideAdvice, texts.Contains(GameOverPanel.SlideAdvice));
    }

    [Fact]
    public void The_first_throw_of_each_attempt_plays_slowly_and_says_when_to_slide_until_the_level_is_cleared()
    {
        using var game = OnLevel(2, out var newcomer);
        newcomer.Enabled = false;
        var lesson = game.Scene.FindComponent<ThrowLesson>()!;
        var time = game.Host.Time;
        var board = game.Board();
        var ball = board.Ball!;
        game.StepSeconds(GameController.UnblockDelay + 0.1f);
        game.Tap();
        // Onto the red column's top, then up.
        game.StepUntil(() => ball.Velocity.Y > 0 && ball.ColorId == ColorId.Red, 5, "the first bounce");
        game.Key(Key.Up);
        Assert.True(lesson.IsActive);
        Assert.InRange(time.TimeScale, ThrowLesson.SlowScale, ThrowLesson.SlowScale * 1.05f);
        Assert.False(lesson._cue.SceneObject.ActiveInHierarchy);

        game.StepUntil(() => lesson._cue.SceneObject.ActiveInHierarchy, 10, "the cue above the gates");
        Assert.True(ball.Transform.Position.Y > board.ColorTriggersY);
        Assert.Equal(ThrowLesson.SlideNowText, lesson._cue.Text);
        game.Key(Key.Left);
        Assert.False(lesson.IsActive);
        Assert.False(lesson._cue.SceneObject.ActiveInHierarchy);
        Assert.InRange(time.TimeScale, 1f, 1.02f);

        // It came down through the blue gate: the move worked. A second throw in the same attempt plays at speed.
        game.StepUntil(() => ball.ColorId == ColorId.Blue && ball.Velocity.Y > 0, 10, "a blue bounce");
        game.Key(Key.Up);
        Assert.False(lesson.IsActive);
        Assert.InRange(time.TimeScale, 1f, 1.05f);

        // Once the level has been cleared, its lesson is learnt: no slow throw on it again.
        game.Resolve<IGameController>().OnComplete.Fire(true);
        game.Step(2);
        game.Resolve<IPrefsService>().Save(GameRepository.Key, new GameRepository { Level = 2, CityPlayed = true });
        game.Host.Scenes.LoadScene(GameApp.GameSceneName);
        game.Step(2);
        lesson = game.Scene.FindComponent<ThrowLesson>()!;
        ball = game.Board().Ball!;
        game.StepSeconds(GameController.UnblockDelay + 0.1f);
        game.Tap();
        game.StepUntil(() => ball.Velocity.Y > 0 && ball.ColorId == ColorId.Red, 5, "the first bounce");
        game.Key(Key.Up);
        Assert.False(lesson.IsActive);
        Assert.Equal(1f, game.Host.Time.TimeScale, 2);
    }
}
