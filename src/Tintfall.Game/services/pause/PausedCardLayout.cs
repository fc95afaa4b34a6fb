using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The look of the PAUSED card: a dimmed, frozen game behind a card of three stacked buttons.</summary>
internal static class PausedCardLayout
{
    private static readonly Color Link = new(0.26f, 0.45f, 0.95f);

    public static void Build(SceneObject root)
    {
        var scene = root.Scene;
        // Over both scenes' screens, under the loading view, like the leaderboard.
        UiKit.OverlayRoot(root, 900);
        var card = root.AddComponent<PausedCard>();

        // The dim layer takes every tap that misses the card, so none reaches the board underneath.
        UiKit.TapCatchingDim(scene, root);

        var face = UiKit.CardWithShadow(scene, "Card", root, UiKit.Center, new Vector2(0, 40), new Vector2(820, 960), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", face, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, UiKit.Go, 12);
        UiKit.Text(scene, "Title", face, UiKit.TopCenter, new Vector2(0, -150), new Vector2(700, 130), PausedCard.Title, 96, UiKit.Ink, shadow: 0);

        card._resumeButton = Button(scene, face, "ResumeButton", "RESUME", 110, UiKit.Go, 150, 76);
        card._settingsButton = Button(scene, face, "SettingsButton", "SETTINGS", -120, Link, 130, 58);
        card._homeButton = Button(scene, face, "HomeButton", "HOME", -290, UiKit.Retry, 130, 58);
        UiKit.KeyHint(scene, card._resumeButton);
        card._keyFocus = KeyFocus.OnCard(card, root, card._resumeButton, card._settingsButton, card._homeButton);
    }

    private static Button Button(Scene scene, SceneObject card, string name, string caption, float y, Color color, float height, float fontSize)
    {
        var button = UiKit.PushButton(scene, name, card, UiKit.Center, new Vector2(0, y), new Vector2(560, height), color, height / 2, SpriteNames.Pill);
        UiKit.Text(scene, name + "Text", button.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(560, height), caption, fontSize,
            Color.White, shadow: 0.25f);
        return button;
    }
}
