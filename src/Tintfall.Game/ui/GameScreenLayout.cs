using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Lays out the game screen: level bar and coin counter always on top of the board, the menu between levels,
/// and the level-completed and game-over cards, which start hidden.
/// </summary>
internal static class GameScreenLayout
{
    public static SceneObject Build(Scene scene)
    {
        var root = Ui.CreateCanvas(scene, "GameView").SceneObject;
        var view = root.AddComponent<GameView>();
        // Notches and rounded corners cover the edges of some screens; the panels along the edges keep clear of them.
        // The cards below are centred well inside, and their dimming covers the whole screen.
        var safeArea = UiKit.Fill(scene, "SafeArea", root);
        safeArea.AddComponent<SafeAreaAdjuster>();

        BuildLevelPanel(scene, safeArea);
        BuildCoinsPanel(scene, safeArea);
        view._menuPanel = BuildMenuPanel(scene, safeArea);
        BuildThrowLesson(scene, safeArea);
        view._levelCompletedPanel = BuildLevelCompletedPanel(scene, root);
        view._gameOverPanel = BuildGameOverPanel(scene, root, out var lossHint);
        var hintLine = view._menuPanel.SceneObject.GetComponentInChildren<HintLine>(includeInactive: true)!;
        hintLine._lossText = lossHint;
        view._settingsPanel = SettingsPanelLayout.Build(scene, root);
        view._dailyPanel = DailyPanelLayout.Build(scene, root);
        PrivacyPanelLayout.Build(scene, root);
        return root;
    }

    private static LevelPanel BuildLevelPanel(Scene scene, SceneObject parent)
    {
        var o = UiKit.Fill(scene, "LevelPanel", parent);
        var panel = o.AddComponent<LevelPanel>();

        // The band above the gates is where the ball flies: the bar sits high and lets the ball show through it.
        var barY = -170f;
        UiKit.SoftShadow(scene, o, UiKit.TopCenter, new Vector2(0, barY), new Vector2(640, 64), SpriteNames.Pill, 32, 0.6f);
        UiKit.Shape(scene, "ProgressFrame", o, UiKit.TopCenter, new Vector2(0, barY), new Vector2(640, 64), SpriteNames.Pill, UiKit.Card.WithAlpha(0.85f), 32);
        panel._progressBg = UiKit.Shape(scene, "ProgressBackground", o, UiKit.TopCenter, new Vector2(0, barY),
            new Vector2(608, 36), SpriteNames.Pill, Color.White.WithAlpha(0.3f), 18);
        panel._levelProgress = UiKit.Shape(scene, "LevelProgress", o, UiKit.TopCenter, new Vector2(0, barY),
            new Vector2(608, 36), SpriteNames.Pill, Color.White, 18);
        panel._levelProgress.Fill = FillMethod.Horizontal;
        panel._levelProgress.FillAmount = 0;

        panel._currentLevel = LevelBadge(scene, o, "CurrentLevel", new Vector2(-360, barY), UiKit.Ink, UiKit.Card);
        panel._nextLevel = LevelBadge(scene, o, "NextLevel", new Vector2(360, barY), UiKit.Card, UiKit.Ink);

        // Right under the bar, above the highest point the ball reaches, so the ball never flies behind it.
        panel._scoreText = UiKit.Text(scene, "Score", o, UiKit.TopCenter, new Vector2(0, -300), new Vector2(800, 132),
            "0", 112, Color.White.WithAlpha(0.92f), shadow: 0.35f).OneLine(60);
        return panel;
    }

    /// <summary>A round badge with a level number: the current level solid, the next one light.</summary>
    private static Label LevelBadge(Scene scene, SceneObject parent, string name, Vector2 at, Color fill, Color ink)
    {
        var size = new Vector2(128, 128);
        UiKit.SoftShadow(scene, parent, UiKit.TopCenter, at, size, SpriteNames.Circle, 64);
        UiKit.Shape(scene, name + "Ring", parent, UiKit.TopCenter, at, size, SpriteNames.Circle, UiKit.Card, 64);
        UiKit.Shape(scene, name + "Badge", parent, UiKit.TopCenter, at, size - new Vector2(18, 18), SpriteNames.Circle, fill, 55);
        // Inside the ring: level 100 and beyond set smaller rather than spilling over it.
        return UiKit.Text(scene, name, parent, UiKit.TopCenter, at, size - new Vector2(34, 34), "1", 60, ink, shadow: 0).OneLine(26);
    }

    /// <summary>Widest the coin counter grows: room for six digits and a comma at full size; more shrink to fit.</summary>
    public const float CoinsPanelMaxWidth = 360;
    public const float CoinsPanelMinWidth = 180;
    public const float CoinsPanelHeight = 84;

    internal static CoinsPanel BuildCoinsPanel(Scene scene, SceneObject parent)
    {
        float h = CoinsPanelHeight;
        // Flush with the top corner, clear of the next-level badge under it; it grows to the left with its number.
        var o = UiKit.Element(scene, "CoinsPanel", parent, UiKit.TopRight, new Vector2(-20, -14 - h / 2), new Vector2(CoinsPanelMaxWidth, h));
        o.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        var panel = o.AddComponent<CoinsPanel>();
        // The pill's parts stretch with it: a soft shadow, the pill, the coin at its left end, the number after it.
        StretchedShape(scene, o, "Shadow", 6, 7.2f, UiKit.ShadowColor.WithAlpha(0.15f)).Softness = 12;
        StretchedShape(scene, o, "CoinsBackground", 0, 0, UiKit.Ink.WithAlpha(0.55f));
        const float icon = 70, iconInset = 8, gap = 12, endInset = 30;
        var coin = UiKit.Element(scene, "CoinIcon", o, new Vector2(0f, 0.5f), new Vector2(iconInset + icon / 2, 0), new Vector2(icon, icon));
        CoinIcon(scene, coin, Vector2.Zero, icon);
        panel._coinsText = UiKit.Text(scene, "Coins", o, UiKit.Center, Vector2.Zero, Vector2.Zero, "0", 52, Color.White,
            align: TextAlign.Right, shadow: 0.25f).OneLine(24);
        panel._coinsText.RectTransform.Stretch(iconInset + icon + gap, endInset, 0, 0);
        var fit = o.AddComponent<FitWidthToText>();
        fit._label = panel._coinsText;
        fit._padding = iconInset + icon + gap + endInset;
        fit._minWidth = CoinsPanelMinWidth;
        fit._maxWidth = CoinsPanelMaxWidth;
        return panel;
    }

    /// <summary>A pill covering its parent, grown by <paramref name="grow"/> on every side and moved down by <paramref name="drop"/>.</summary>
    private static Image StretchedShape(Scene scene, SceneObject parent, string name, float grow, float drop, Color color)
    {
        var image = UiKit.Fill(scene, name, parent).AddComponent<Image>();
        image.RectTransform.Stretch(-grow, -grow, -grow + drop, -grow - drop);
        image.Sprite = SpriteNames.Pill;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A gold coin drawn from circles: rim, face and a glint.</summary>
    internal static void CoinIcon(Scene scene, SceneObject parent, Vector2 at, float size)
    {
        UiKit.Shape(scene, "CoinRim", parent, UiKit.Center, at + new Vector2(0, -3), new Vector2(size, size), SpriteNames.Circle, UiKit.GoldDeep, size / 2);
        UiKit.Shape(scene, "CoinFace", parent, UiKit.Center, at + new Vector2(0, 1), new Vector2(size * 0.86f, size * 0.86f), SpriteNames.Circle, UiKit.Gold, size * 0.43f);
        UiKit.Shape(scene, "CoinInner", parent, UiKit.Center, at + new Vector2(0, 1), new Vector2(size * 0.56f, size * 0.56f), SpriteNames.Circle, UiKit.GoldDeep.WithAlpha(0.55f), size * 0.28f);
        UiKit.Shape(scene, "CoinGlint", parent, UiKit.Center, at + new Vector2(-size * 0.18f, size * 0.2f), new Vector2(size * 0.2f, size * 0.2f), SpriteNames.Circle, Color.White.WithAlpha(0.7f), size * 0.1f);
    }

    private static MenuPanel BuildMenuPanel(Scene scene, SceneObject parent)
    {
        var o = UiKit.Fill(scene, "MenuPanel", parent);
        var panel = o.AddComponent<MenuPanel>();
        panel._panelGroup = o.AddComponent<PanelGroup>();

        // Between the gates and the board: the open space where the ball is about to drop.
        var prompt = UiKit.Element(scene, "TapToStart", o, UiKit.Center, new Vector2(0, 90), new Vector2(900, 140));
        panel._tapToStartText = UiKit.Text(scene, "TapToStartText", prompt, UiKit.Center, Vector2.Zero, new Vector2(900, 140),
            "TAP TO START", 92, Color.White, shadow: 0.35f);
        var pulse = prompt.AddComponent<Pulse>();
        pulse._graphic = panel._tapToStartText;
        BuildHintLine(scene, o, prompt);

        panel._cityButton = MenuButton(scene, o, "CityButton", UiKit.BottomLeft, MenuCorner, "CITY", CityIcon);
        panel._settingsButton = MenuButton(scene, o, "SettingsButton", UiKit.BottomRight, MenuCorner with { X = -MenuCorner.X },
            "SETTINGS", SettingsIcon);
        panel._dailyButton = MenuButton(scene, o, "DailyButton", UiKit.BottomLeft, MenuCornerAbove with { X = MenuCorner.X }, "DAILY", DailyIcon);
        MenuScoresLayout.Build(scene, o);

        var focus = o.AddComponent<KeyFocus>();
        focus._available = () => panel.IsShown;
        focus._items.Add(panel._dailyButton);
        focus._items.Add(panel._cityButton);
        if (o.GetComponentInChildren<LeaderboardButton>(includeInactive: true)?.GetComponent<Button>() is { } ranks) focus._items.Add(ranks);
        focus._items.Add(panel._settingsButton);
        return panel;
    }

    /// <summary>The cue of the slow first throw, where the start prompt stood: between the gates and the board.</summary>
    private static void BuildThrowLesson(Scene scene, SceneObject parent)
    {
        var lesson = UiKit.Fill(scene, "ThrowLesson", parent).AddComponent<ThrowLesson>();
        lesson._cue = UiKit.Text(scene, "SlideNow", lesson.SceneObject, UiKit.Center, new Vector2(0, 90), new Vector2(900, 120),
            ThrowLesson.SlideNowText, 84, UiKit.Gold, shadow: 0.4f).OneLine(40);
        var pulse = lesson._cue.SceneObject.AddComponent<Pulse>();
        pulse._graphic = lesson._cue;
    }

    /// <summary>
    /// The teaching level's hint, just under the start prompt, on a dark pill that fits its words so it reads as
    /// a tip and not as one more score; hidden on levels without one.
    /// </summary>
    private static void BuildHintLine(Scene scene, SceneObject menu, SceneObject prompt)
    {
        const float height = 72, padding = 56;
        var pill = UiKit.Element(scene, "Hint", menu, UiKit.Center, new Vector2(0, 64), new Vector2(600, height));
        var back = UiKit.Fill(scene, "HintBackground", pill).AddComponent<Image>();
        back.Sprite = SpriteNames.Pill;
        back.Color = UiKit.Ink.WithAlpha(0.5f);
        back.RaycastTarget = false;
        var line = UiKit.Text(scene, "HintText", pill, UiKit.Center, Vector2.Zero, Vector2.Zero, "", 42, Color.White, shadow: 0.2f).OneLine(26);
        line.RectTransform.Stretch(padding / 2, padding / 2, 0, 0);
        var fit = pill.AddComponent<FitWidthToText>();
        fit._label = line;
        fit._padding = padding;
        fit._minWidth = 200;
        fit._maxWidth = 1020;
        pill.SetActive(false);
        var hint = menu.AddComponent<HintLine>();
        hint._menuText = line;
        hint._menuLine = pill;
        hint._prompt = prompt.GetComponent<RectTransform>();
    }

    /// <summary>
    /// The menu's buttons stand in the two bottom corners, scaled down, clear of the board: however many rows a board
    /// has, the cubes run down the middle and no button covers one. A third one stacks over the right-hand corner.
    /// </summary>
    public const float MenuButtonScale = 0.85f;
    public static readonly Vector2 MenuCorner = new(112, 125);
    public static readonly Vector2 MenuCornerAbove = new(-112, 125 + 200 * MenuButtonScale + 24);

    internal static Button MenuButton(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 at, string caption,
        Action<Scene, SceneObject> icon)
    {
        var button = UiKit.PushButton(scene, name, parent, anchor, at, new Vector2(200, 200), UiKit.Card, 48);
        button.Transform.LocalScale = new System.Numerics.Vector3(MenuButtonScale);
        icon(scene, button.SceneObject);
        UiKit.Text(scene, "Caption", button.SceneObject, UiKit.Center, new Vector2(0, -62), new Vector2(200, 50),
            caption, 30, UiKit.Ink, shadow: 0);
        return button;
    }

    /// <summary>Three towers of a little skyline, with lit windows.</summary>
    private static void CityIcon(Scene scene, SceneObject button)
    {
        var towers = new (float X, float Height, Color Color)[]
        {
            (-38, 64, new Color(0.36f, 0.55f, 1f)), (0, 96, new Color(0.47f, 0.36f, 0.95f)), (38, 52, new Color(0.2f, 0.75f, 0.7f)),
        };
        const float ground = -20;
        foreach (var (x, h, color) in towers)
        {
            UiKit.Shape(scene, "Tower", button, UiKit.Center, new Vector2(x, ground + h / 2), new Vector2(34, h), SpriteNames.Rounded, color, 6);
            for (float y = ground + 14; y < ground + h - 10; y += 20)
                UiKit.Shape(scene, "Window", button, UiKit.Center, new Vector2(x, y), new Vector2(12, 9), SpriteNames.Rect, Gold(0.9f));
        }
    }

    /// <summary>A page of a calendar: a gold band with two rings over a sheet marked with a star-like dot.</summary>
    private static void DailyIcon(Scene scene, SceneObject button)
    {
        UiKit.Shape(scene, "Sheet", button, UiKit.Center, new Vector2(0, 18), new Vector2(96, 86), SpriteNames.Rounded, UiKit.Ink.WithAlpha(0.12f), 14);
        UiKit.Shape(scene, "Band", button, UiKit.Center, new Vector2(0, 50), new Vector2(96, 24), SpriteNames.Rounded, UiKit.GoldDeep, 10);
        UiKit.Shape(scene, "RingLeft", button, UiKit.Center, new Vector2(-24, 64), new Vector2(12, 22), SpriteNames.Pill, UiKit.Ink, 6);
        UiKit.Shape(scene, "RingRight", button, UiKit.Center, new Vector2(24, 64), new Vector2(12, 22), SpriteNames.Pill, UiKit.Ink, 6);
        UiKit.Shape(scene, "Day", button, UiKit.Center, new Vector2(0, 8), new Vector2(38, 38), SpriteNames.Circle, UiKit.Gold, 19);
    }

    /// <summary>Three sliders at different settings: the universal "adjust" picture.</summary>
    private static void SettingsIcon(Scene scene, SceneObject button)
    {
        var knobs = new[] { -18f, 20f, -4f };
        for (int i = 0; i < knobs.Length; i++)
        {
            var y = 56 - i * 30f;
            UiKit.Shape(scene, "Track", button, UiKit.Center, new Vector2(0, y), new Vector2(100, 10), SpriteNames.Pill, UiKit.Ink.WithAlpha(0.35f), 5);
            UiKit.Shape(scene, "Knob", button, UiKit.Center, new Vector2(knobs[i], y), new Vector2(26, 26), SpriteNames.Circle, UiKit.Ink, 13);
        }
    }

    private static Color Gold(float alpha) => UiKit.Gold.WithAlpha(alpha);

    private static LevelCompletedPanel BuildLevelCompletedPanel(Scene scene, SceneObject parent)
    {
        var o = PanelKit.HiddenOverlay(scene, parent, "LevelCompletedPanel", out var group);
        var panel = o.AddComponent<LevelCompletedPanel>();
        panel._panelGroup = group;

        var card = UiKit.CardWithShadow(scene, "Card", o, UiKit.Center, new Vector2(0, 40), new Vector2(860, 880), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", card, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, UiKit.Go, 12);
        Sparkles(scene, card);
        panel._levelText = UiKit.Text(scene, "LevelText", card, UiKit.TopCenter, new Vector2(0, -200), new Vector2(800, 280),
            "", 76, UiKit.Ink, shadow: 0);
        panel._scoreText = Stat(scene, card, "ScoreStat", -180, LevelCompletedPanel.ScoreCaption, coin: false);
        panel._coinsText = Stat(scene, card, "CoinsStat", 180, LevelCompletedPanel.CoinsCaption, coin: true);
        panel._nextButton = UiKit.PushButton(scene, "NextButton", card, UiKit.BottomCenter, new Vector2(0, 210),
            new Vector2(560, 160), UiKit.Go, 80, SpriteNames.Pill);
        UiKit.Text(scene, "NextText", panel._nextButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(560, 160),
            "NEXT", 76, Color.White, shadow: 0.25f);
        UiKit.KeyHint(scene, panel._nextButton);
        MenuScoresLayout.AddShine(panel._nextButton.Image!, 1.2f);
        return panel;
    }

    /// <summary>One figure of the completed card in a soft box: a small caption over a big number, coins with their coin.</summary>
    private static Label Stat(Scene scene, SceneObject card, string name, float x, string caption, bool coin)
    {
        var box = UiKit.Element(scene, name, card, UiKit.TopCenter, new Vector2(x, -450), new Vector2(330, 150));
        UiKit.Shape(scene, "Box", box, UiKit.Center, Vector2.Zero, new Vector2(330, 150), SpriteNames.Rounded, UiKit.Ink.WithAlpha(0.05f), 36);
        UiKit.Text(scene, "Caption", box, UiKit.Center, new Vector2(0, 42), new Vector2(300, 44), caption, 30,
            UiKit.Ink.WithAlpha(0.5f), shadow: 0);
        if (coin) CoinIcon(scene, box, new Vector2(-112, -22), 56);
        return UiKit.Text(scene, "Value", box, UiKit.Center, new Vector2(coin ? 30 : 0, -20), new Vector2(coin ? 230 : 300, 80), "0", 64,
            coin ? UiKit.GoldDeep : UiKit.Ink, shadow: 0).OneLine(30);
    }

    /// <summary>Confetti dots around the title of the completed card.</summary>
    private static void Sparkles(Scene scene, SceneObject card)
    {
        var dots = new (float X, float Y, float Size, Color Color)[]
        {
            (-330, 350, 34, UiKit.Gold), (-270, 410, 18, new Color(0.36f, 0.55f, 1f)), (300, 370, 28, new Color(1f, 0.4f, 0.6f)),
            (350, 290, 16, UiKit.Gold), (-350, 220, 14, new Color(1f, 0.4f, 0.6f)), (330, 180, 22, new Color(0.36f, 0.55f, 1f)),
        };
        foreach (var (x, y, size, color) in dots)
            UiKit.Shape(scene, "Sparkle", card, UiKit.Center, new Vector2(x, y), new Vector2(size, size), SpriteNames.Circle, color, size / 2);
    }

    private static GameOverPanel BuildGameOverPanel(Scene scene, SceneObject parent, out Label hint)
    {
        var o = PanelKit.HiddenOverlay(scene, parent, "GameOverPanel", out var group);
        var panel = o.AddComponent<GameOverPanel>();
        panel._panelGroup = group;

        var card = UiKit.CardWithShadow(scene, "Card", o, UiKit.Center, new Vector2(0, 50), new Vector2(860, 800), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", card, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, UiKit.Lose, 12);
        UiKit.Text(scene, "Title", card, UiKit.Center, new Vector2(0, 240), new Vector2(800, 150), "GAME OVER", 110, UiKit.Lose, shadow: 0);
        panel._reasonText = UiKit.Text(scene, "Subtitle", card, UiKit.Center, new Vector2(0, 130), new Vector2(800, 70), GameOverPanel.WrongColourText, 48,
            UiKit.Ink.WithAlpha(0.6f), shadow: 0);
        // After a side hit, what to do instead.
        panel._adviceText = UiKit.Text(scene, "AdviceText", card, UiKit.Center, new Vector2(0, 60), new Vector2(800, 56), "", 36, UiKit.Ink, shadow: 0).OneLine(22);
        panel._adviceText.SceneObject.SetActive(false);
        // For a moment after a loss on a teaching level, its hint, between the reason and the button.
        hint = UiKit.Text(scene, "HintText", card, UiKit.Center, new Vector2(0, -10), new Vector2(800, 56), "", 36, UiKit.Ink, shadow: 0).OneLine(22);
        hint.SceneObject.SetActive(false);
        panel._nextButton = UiKit.PushButton(scene, "RetryButton", card, UiKit.BottomCenter, new Vector2(0, 200),
            new Vector2(560, 160), UiKit.Retry, 80, SpriteNames.Pill);
        UiKit.Text(scene, "RetryText", panel._nextButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(560, 160),
            "TRY AGAIN", 70, Color.White, shadow: 0.25f);
        UiKit.KeyHint(scene, panel._nextButton);
        return panel;
    }
}
