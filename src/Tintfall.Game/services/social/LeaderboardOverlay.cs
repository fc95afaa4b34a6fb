using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The local games service's leaderboard screen: the top scores and the player's own rank over a dimmed game.
/// A card over everything: closed by its button, Space, Enter, Escape or the gamepad; closing removes it.
/// </summary>
public sealed class LeaderboardOverlay : Component
{
    public const string TemplateName = "LeaderboardOverlay";
    public const string SignedOutText = "SIGN IN TO SEE THE LEADERBOARD";
    public const string NoScoreText = "NO SCORE OF YOURS YET";
    public const string OwnRankPrefix = "YOUR RANK: #";
    public const string EmptyText = "NO SCORES YET\nPLAY TO GET ON THE BOARD";
    public const string LoadingText = "LOADING THE WORLD'S BOARD";
    /// <summary>The mark under the title: the board is the world's, or the server did not answer and it is this machine's.</summary>
    public const string WorldMark = "WORLD";
    public const string OfflineMark = "OFFLINE";
    /// <summary>Rows the card has room for: a top ten, and three more for the player and the neighbours below it.</summary>
    public const int RowSlots = 13;

    internal Label[] _rankTexts = Array.Empty<Label>();
    internal Label[] _nameTexts = Array.Empty<Label>();
    internal Label[] _scoreTexts = Array.Empty<Label>();
    internal Image[] _rowHighlights = Array.Empty<Image>();
    internal Label? _emptyText;
    internal Label _ownRankText = null!;
    internal Label _markText = null!;
    internal Button _closeButton = null!;
    internal Button? _renameButton;

    /// <summary>The player pressed NAME to change the name the board shows.</summary>
    public EventStream RenameRequested { get; } = new();

    [Inject(Optional = true)] private IAudioManager? _audioManager;
    [Inject(Optional = true)] private IHaptics? _haptics;

    /// <summary>The text of each shown row: rank, name and score.</summary>
    public IReadOnlyList<(string Rank, string Name, string Score)> Rows
    {
        get
        {
            var rows = new List<(string, string, string)>();
            for (int i = 0; i < _rankTexts.Length; i++)
                if (_rankTexts[i].SceneObject.ActiveSelf) rows.Add((_rankTexts[i].Text, _nameTexts[i].Text, _scoreTexts[i].Text));
            return rows;
        }
    }

    public string OwnRankText => _ownRankText.Text;

    /// <summary>The mark under the title ("WORLD", "OFFLINE"), or empty on a game that has no server.</summary>
    public string Mark => _markText.SceneObject.ActiveSelf ? _markText.Text : "";

    internal void ShowMark(string mark)
    {
        _markText.Text = mark;
        _markText.Color = mark == OfflineMark ? UiKit.Lose : UiKit.Ink.WithAlpha(0.55f);
        _markText.SceneObject.SetActive(mark.Length > 0);
    }

    /// <summary>A card with no rows yet, while the world's board is on its way.</summary>
    internal void ShowLoading()
    {
        Show(Array.Empty<LeaderboardRow>(), null);
        _emptyText?.SceneObject.SetActive(false);
        _ownRankText.Text = LoadingText;
    }

    public static Template CreateTemplate() => new(TemplateName, LeaderboardOverlayLayout.Build);

    internal void Show(IReadOnlyList<LeaderboardRow> rows, LeaderboardRow? own)
    {
        for (int i = 0; i < _rankTexts.Length; i++)
        {
            bool shown = i < rows.Count;
            _rankTexts[i].SceneObject.SetActive(shown);
            _nameTexts[i].SceneObject.SetActive(shown);
            _scoreTexts[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            var row = rows[i];
            _rankTexts[i].Text = row.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _nameTexts[i].SetFittedText(row.Name);
            _scoreTexts[i].Text = row.Score;
            var color = row.IsLocalPlayer ? UiKit.GoldDeep : UiKit.Ink;
            _rankTexts[i].Color = color;
            _nameTexts[i].Color = color;
            _scoreTexts[i].Color = color;
        }
        for (int i = 0; i < _rowHighlights.Length; i++)
            _rowHighlights[i].SceneObject.SetActive(i < rows.Count && rows[i].IsLocalPlayer);
        // A board with nobody on it says so, instead of showing an empty card.
        _emptyText?.SceneObject.SetActive(rows.Count == 0);
        _ownRankText.Text = own is null
            ? NoScoreText
            : OwnRankPrefix + own.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "   " + own.Score;
    }

    internal void ShowSignedOut()
    {
        Show(Array.Empty<LeaderboardRow>(), null);
        _emptyText?.SceneObject.SetActive(false);
        _ownRankText.Text = SignedOutText;
        _renameButton?.SceneObject.SetActive(false);
    }

    // On the card stack from the moment it exists, so no swipe slips under it before its first frame.
    // Its one button is both the main and the close button of the card.
    internal KeyFocus? _keyFocus;

    protected override void Awake() => Scene.Host.Modals.Show(this, ClickClose, ClickClose, _keyFocus is { } focus ? focus.TakeCardKeys : null);

    protected override void Start()
    {
        _closeButton.OnClick.Subscribe(OnCloseClicked).AddTo(this);
        _renameButton?.OnClick.Subscribe(() =>
        {
            _haptics?.LightImpact();
            _audioManager?.PlayButton();
            RenameRequested.Fire();
        }).AddTo(this);
    }

    protected override void OnDestroy() => Scene.Host.Modals.Hide(this);

    private void ClickClose() => _closeButton.Click();

    private void OnCloseClicked()
    {
        _haptics?.LightImpact();
        _audioManager?.PlayButton();
        Close();
    }

    public void Close()
    {
        Scene.Host.Modals.Hide(this);
        if (!IsDestroyed) SceneObject.Destroy();
    }
}
