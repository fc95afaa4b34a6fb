using R3;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The leaderboard's top score. Shows only while the player is signed in to the games service; it asks for the
/// score each time it comes into view and again each time a reported score has been answered, so it never shows a
/// best older than the player's own last report. While nobody is on the board it shows nothing at all. Without a
/// games service it stays hidden.
/// </summary>
public sealed class BestScoreText : Component
{
    public const string Prefix = "TOP 1 SCORE: ";

    [Inject(Optional = true)] private ISocialManager? _socialManager;

    private Label? _label;
    private IDisposable? _waitForSignIn;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void Start()
    {
        if (_socialManager is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        _socialManager.IsAuthenticated.Subscribe(SceneObject.SetActive).AddTo(this);
        _socialManager.OnScoreReported.Subscribe(() =>
        {
            if (SceneObject.ActiveInHierarchy && _socialManager.IsAuthenticated.Value) _socialManager.LoadBestScore(ShowScore);
        }).AddTo(this);
    }

    protected override void OnEnable()
    {
        if (_socialManager is null) return;
        _waitForSignIn?.Dispose();
        _waitForSignIn = _socialManager.IsAuthenticated.AsObservable().Where(static signedIn => signedIn).Take(1)
            .Subscribe(_ => _socialManager.LoadBestScore(ShowScore));
    }

    // A hidden label waits again when it next shows, so one sign-in never asks for the score twice.
    protected override void OnDisable()
    {
        _waitForSignIn?.Dispose();
        _waitForSignIn = null;
    }

    /// <summary>The label's text for an answer: the caption and the score, or nothing for an empty board.</summary>
    public static string TextFor(string? formattedScore) => string.IsNullOrEmpty(formattedScore) ? "" : Prefix + formattedScore;

    private void ShowScore(string? formattedScore)
    {
        if (IsDestroyed || _label is null) return;
        _label.Text = TextFor(formattedScore);
    }
}
