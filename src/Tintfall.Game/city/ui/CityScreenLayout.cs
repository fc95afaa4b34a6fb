using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Lays out the city screen over the city: home and settings at the top left, the coin counter at the top
/// right, the build button at the bottom with the launch point of the flying coins on it.
/// </summary>
internal static class CityScreenLayout
{
    public const int CoinPoolSize = 8;
    public static readonly Vector2 BuildButtonSize = new(640, 220);
    public const float BuildButtonY = 250;

    public static CityView Build(Scene scene)
    {
        var root = Ui.CreateCanvas(scene, "CityView").SceneObject;
        var view = root.AddComponent<CityView>();
        // The buttons along the edges keep clear of notches and rounded corners.
        var safeArea = UiKit.Fill(scene, "SafeArea", root);
        safeArea.AddComponent<SafeAreaAdjuster>();
        view._coinsPanel = GameScreenLayout.BuildCoinsPanel(scene, safeArea);
        view._homeButton = IconButton(scene, safeArea, "HomeButton", new Vector2(110, -110), SpriteNames.Home);
        view._settingsButton = IconButton(scene, safeArea, "SettingsButton", new Vector2(270, -110), SpriteNames.Settings);
        view._buildButton = BuildBuildButton(scene, safeArea);
        view._coinAnimations = BuildCoins(scene, safeArea);
        view._settingsPanel = SettingsPanelLayout.Build(scene, root);
        root.AddComponent<CityKeys>()._view = view;
        var focus = root.AddComponent<KeyFocus>();
        focus._items.Add(view._homeButton);
        focus._items.Add(view._settingsButton);
        return view;
    }

    private static Button IconButton(Scene scene, SceneObject parent, string name, Vector2 at, string icon)
    {
        var button = UiKit.PushButton(scene, name, parent, new Vector2(0, 1), at, new Vector2(130, 130), UiKit.Card, 36);
        UiKit.Shape(scene, "Icon", button.SceneObject, UiKit.Center, new Vector2(0, 2), new Vector2(78, 78), icon, UiKit.Ink);
        return button;
    }

    private static BuildButton BuildBuildButton(Scene scene, SceneObject parent)
    {
        var size = BuildButtonSize;
        var button = UiKit.PushButton(scene, "BuildButton", parent, UiKit.BottomCenter, new Vector2(0, BuildButtonY), size, UiKit.Go, 60, SpriteNames.Pill);
        var o = button.SceneObject;
        var build = o.AddComponent<BuildButton>();
        build._button = button;
        // A finished city leaves the button idle, not broken: it keeps its colours instead of the faded idle look.
        button.DisabledTint = Color.White;

        var track = new Vector2(size.X - 70, 34);
        UiKit.Shape(scene, "ProgressTrack", o, UiKit.Center, new Vector2(0, -62), track, SpriteNames.Pill, UiKit.Ink.WithAlpha(0.25f), 17);
        var fill = UiKit.Shape(scene, "Progress", o, UiKit.Center, new Vector2(0, -62), track, SpriteNames.Pill, UiKit.Gold, 17);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        build._progressImage = fill;

        // "CITY COMPLETE" is longer than "BUILD": the caption sets smaller rather than reaching the round ends.
        build._caption = UiKit.Text(scene, "Caption", o, UiKit.Center, new Vector2(0, 42), new Vector2(size.X - 120, 90),
            BuildButton.BuildText, 78, Color.White, shadow: 0.35f).OneLine(40);
        var row = UiKit.Element(scene, "Coins", o, UiKit.Center, new Vector2(0, -12), new Vector2(size.X - 120, 60));
        var icon = UiKit.Element(scene, "CoinIcon", row, UiKit.Center, Vector2.Zero, new Vector2(50, 50));
        GameScreenLayout.CoinIcon(scene, icon, Vector2.Zero, 50);
        build._coinValue = UiKit.Text(scene, "CoinValue", row, UiKit.Center, Vector2.Zero, new Vector2(size.X - 200, 60),
            "0", 46, Color.White, shadow: 0.3f).OneLine(28);
        var pair = row.AddComponent<IconLabelRow>();
        pair._icon = icon.GetComponent<RectTransform>()!;
        pair._label = build._coinValue;
        build._coinsRow = row;

        // Over the button, the name of what it builds, on a dark pill that fits the name.
        const float nameHeight = 64, padding = 56;
        var line = UiKit.Element(scene, "ObjectName", parent, UiKit.BottomCenter, new Vector2(0, BuildButtonY + size.Y / 2 + 20 + nameHeight / 2),
            new Vector2(400, nameHeight));
        var back = UiKit.Fill(scene, "ObjectNameBackground", line).AddComponent<Image>();
        back.Sprite = SpriteNames.Pill;
        back.Color = UiKit.Ink.WithAlpha(0.55f);
        back.RaycastTarget = false;
        build._objectName = UiKit.Text(scene, "ObjectNameText", line, UiKit.Center, Vector2.Zero, Vector2.Zero, "", 38, Color.White, shadow: 0.2f).OneLine(24);
        build._objectName.RectTransform.Stretch(padding / 2, padding / 2, 0, 0);
        var fit = line.AddComponent<FitWidthToText>();
        fit._label = build._objectName;
        fit._padding = padding;
        fit._minWidth = 200;
        fit._maxWidth = 900;
        line.SetActive(false);
        build._objectNameLine = line;
        return build;
    }

    private static CoinAnimations BuildCoins(Scene scene, SceneObject parent)
    {
        // The coins leave from the top of the build button.
        var launch = UiKit.Element(scene, "FlyingCoins", parent, UiKit.BottomCenter, new Vector2(0, BuildButtonY + 80), Vector2.Zero);
        var coins = launch.AddComponent<CoinAnimations>();
        var pool = new RectTransform[CoinPoolSize];
        for (int i = 0; i < pool.Length; i++)
        {
            var coin = UiKit.Element(scene, "Coin", launch, UiKit.Center, Vector2.Zero, new Vector2(84, 84));
            GameScreenLayout.CoinIcon(scene, coin, Vector2.Zero, 84);
            coin.Transform.LocalScale = Vector3.Zero;
            coin.SetActive(false);
            pool[i] = coin.GetComponent<RectTransform>()!;
        }
        coins._coins = pool;
        return coins;
    }
}
