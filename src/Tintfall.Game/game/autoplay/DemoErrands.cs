using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// What the demo player does in the menu between levels, through the menu's buttons like a player: it opens the
/// city when it can buy something there (at most once every few levels), and, in a window, now and then opens
/// the leaderboard or the settings, lets them be seen for a moment and closes them.
/// </summary>
internal sealed class DemoErrands
{
    /// <summary>How long a card the demo opened stays up before it is closed.</summary>
    public const float CardShownSeconds = 2.5f;
    /// <summary>A card that did not come up within this long is given up.</summary>
    public const float CardTimeout = 2f;

    private enum Step { Idle, Opening, Showing }

    private readonly Scene _scene;
    private readonly AutoplaySession _session;
    private readonly IProfileManager _profileManager;
    private readonly IPrefsService _prefsService;
    private MenuPanel? _menu;
    private Step _step;
    private double _stepAt;
    private Func<Button?> _closeButton = () => null;
    private Func<int?>? _nextCityPrice;

    public DemoErrands(Scene scene, AutoplaySession session, IProfileManager profileManager, IPrefsService prefsService)
    {
        _scene = scene;
        _session = session;
        _profileManager = profileManager;
        _prefsService = prefsService;
    }

    /// <summary>Cards opened and city visits asked for so far.</summary>
    public int Errands { get; private set; }

    /// <summary>
    /// One frame in the menu (no level in play): true while an errand holds the demo player, which then leaves the
    /// board alone.
    /// </summary>
    public bool Feed(InputState input, double now, Action<InputState, Button> click)
    {
        _menu ??= _scene.FindComponent<MenuPanel>();
        switch (_step)
        {
            case Step.Opening:
                if (_closeButton() is { } shown)
                {
                    Enter(Step.Showing, now);
                    return true;
                }
                if (now - _stepAt > CardTimeout) Enter(Step.Idle, now);
                return _step != Step.Idle;
            case Step.Showing:
                if (now - _stepAt < CardShownSeconds) return true;
                if (_closeButton() is { } close) click(input, close);
                Enter(Step.Idle, now);
                return true;
        }

        if (_menu is null || !DemoPlayer.IsFullyShown(_menu) || _scene.Host.Modals.AnyShown) return false;
        if (_session.WantsCityVisit(_profileManager.Coins.Value, _nextCityPrice ??= NextCityPrice) && Usable(_menu._cityButton))
        {
            click(input, _menu._cityButton);
            Errands++;
            return true;
        }
        if (!_session.ShowsCards || _session.Completed - _session.CompletedAtLastCard < AutoplaySession.LevelsBetweenCards) return false;
        // The two take turns over the whole run, whichever scene visit the demo player is on; a turn is only used
        // up by a press, so a button still under the loading view is pressed a moment later.
        bool boardsTurn = _session.CardsShown % 2 == 0;
        var leaderboard = _scene.FindComponent<LeaderboardButton>()?.GetComponent<Button>();
        if (boardsTurn && Usable(leaderboard))
        {
            click(input, leaderboard!);
            _closeButton = () => _scene.Host.PersistentScene.FindComponent<LeaderboardOverlay>()?._closeButton;
        }
        else if (!boardsTurn && Usable(_menu._settingsButton))
        {
            click(input, _menu._settingsButton);
            _closeButton = () => _scene.FindComponent<SettingsPanel>() is { } s && DemoPlayer.IsFullyShown(s) ? s._closeButton : null;
        }
        else
        {
            // Signed out there is no leaderboard button: its turn goes to the settings.
            if (boardsTurn && leaderboard is null or { SceneObject.ActiveSelf: false }) _session.CardsShown++;
            return false;
        }
        _session.CardsShown++;
        _session.CompletedAtLastCard = _session.Completed;
        Errands++;
        Enter(Step.Opening, now);
        return true;
    }

    private void Enter(Step step, double now)
    {
        _step = step;
        _stepAt = now;
    }

    /// <summary>The button can take a press now: shown, interactable, and not under the persistent scene's screens
    /// (the loading view of a scene switch that is still ending).</summary>
    private bool Usable(Button? button)
    {
        if (button is not { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true }) return false;
        if (button.GetComponent<RectTransform>() is not { } rect) return false;
        var at = rect.ScreenRect.Center;
        return _scene.Ui.HitTest(at) && !_scene.Host.PersistentScene.Ui.HitTest(at);
    }

    /// <summary>Coins the city's next object still needs, or null when everything is built (or there is no city); read
    /// only once a visit is due by the level count.</summary>
    private int? NextCityPrice() =>
        NextObjectPrice(_scene.Resources.Load<CityContent>(CityContentLoader.ResourcePath), _prefsService.Load<CityRepository>(SavedKeys.City));

    /// <summary>The first object not yet bought, in building order, and what is left to pay on it.</summary>
    internal static int? NextObjectPrice(CityContent? content, CityRepository saved)
    {
        if (content is null) return null;
        foreach (var area in content.Areas)
        {
            var savedArea = saved.GetArea(area.Id);
            foreach (var obj in area.Objects)
            {
                var data = savedArea?.GetObject(obj.Id);
                if (data is { IsBought: true }) continue;
                return Math.Max(1, BaseObject.PriceOf(obj) - (data?.SpentCoins ?? 0));
            }
        }
        return null;
    }
}
