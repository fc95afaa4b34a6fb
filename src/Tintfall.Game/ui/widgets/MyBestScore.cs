using Tintfall.Engine;

namespace Tintfall;

/// <summary>The player's own saved total score, kept up to date.</summary>
public sealed class MyBestScore : Component
{
    public const string Prefix = "YOUR SCORE: ";

    // Only the game scene has a game controller; elsewhere the label has nothing to show.
    [Inject(Optional = true)] private IGameController? _gameController;

    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (_gameController is null || label is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        _gameController.Score.Subscribe(score => label.Text = Prefix + score.FormatWithCommas()).AddTo(this);
    }
}
