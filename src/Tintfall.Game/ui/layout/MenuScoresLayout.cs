using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The menu's scores: the player's own total and the leaderboard's top score just under the start prompt, in the
/// gap the camera leaves between the gates and the board, and the leaderboard button over the settings button. The social ones show only while signed in.
/// </summary>
internal static class MenuScoresLayout
{
    public const string ShineProperty = "ShineLocation";

    public static void Build(Scene scene, SceneObject menu)
    {
        var own = UiKit.Text(scene, "MyBestScore", menu, UiKit.Center, new Vector2(0, -10), new Vector2(900, 60),
            MyBestScore.Prefix + "0", 44, Color.White, shadow: 0.35f);
        own.SceneObject.AddComponent<MyBestScore>();
        Legible(own);
        var top = UiKit.Text(scene, "BestScoreText", menu, UiKit.Center, new Vector2(0, -66), new Vector2(900, 56),
            "", 38, UiKit.Gold, shadow: 0.35f);
        top.SceneObject.AddComponent<BestScoreText>();
        Legible(top);

        var button = GameScreenLayout.MenuButton(scene, menu, "LeaderboardButton", UiKit.BottomRight, GameScreenLayout.MenuCornerAbove,
            "RANKS", PodiumIcon);
        button.SceneObject.AddComponent<LeaderboardButton>();
        AddShine(button.Image!, 2.5f);
        AddRandomOutline(button.Image!);
    }

    /// <summary>
    /// The scores may sit over a bright background: a dark rim keeps them readable on any colour, and a long
    /// total sets smaller instead of running off the screen.
    /// </summary>
    private static void Legible(Label label)
    {
        label.OutlineColor = UiKit.ShadowColor.WithAlpha(0.6f);
        label.OutlineWidth = 3f;
        label.OneLine(24);
    }

    /// <summary>A glossy band that sweeps across the image every few seconds.</summary>
    public static void AddShine(Image image, float rest)
    {
        var shine = image.SceneObject.AddComponent<ShaderFloatLoop>();
        shine._propertyName = ShineProperty;
        shine._min = -0.3f;
        shine._max = 1.3f;
        shine._loop = true;
        shine._duration = 0.9f;
        shine._interval = rest;
    }

    /// <summary>An inner outline whose colour changes every two seconds.</summary>
    public static void AddRandomOutline(Image image)
    {
        (image.Material ??= new UiMaterial()).SetFloat("_InnerOutlineWidth", 6f);
        var outline = image.SceneObject.AddComponent<InnerOutlineRandomColor>();
        outline._repeat = true;
        outline._interval = 2f;
    }

    /// <summary>Three steps of a winners' podium, the middle one highest, with a star over it.</summary>
    private static void PodiumIcon(Scene scene, SceneObject button)
    {
        const float ground = -20;
        var steps = new (float X, float Height, Color Color)[]
        {
            (-36, 40, new Color(0.75f, 0.78f, 0.85f)), (0, 64, UiKit.Gold), (36, 28, new Color(0.85f, 0.55f, 0.3f)),
        };
        foreach (var (x, h, color) in steps)
            UiKit.Shape(scene, "Step", button, UiKit.Center, new Vector2(x, ground + h / 2), new Vector2(34, h), SpriteNames.Rounded, color, 6);
        UiKit.Shape(scene, "Star", button, UiKit.Center, new Vector2(0, ground + 64 + 22), new Vector2(30, 30), SpriteNames.Circle, UiKit.GoldDeep, 15);
    }
}
