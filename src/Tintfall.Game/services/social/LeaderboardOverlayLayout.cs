using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The look of the leaderboard screen: a card of ten rows, the player's rank and a close button.</summary>
internal static class LeaderboardOverlayLayout
{
    private const float RowHeight = 92f;

    public static void Build(SceneObject root)
    {
        var scene = root.Scene;
        root.AddComponent(new RectTransform()).Stretch();
        // Over both scenes' screens, under the loading view.
        root.AddComponent(new Canvas { SortOrder = 900 });
        var overlay = root.AddComponent<LeaderboardOverlay>();

        // The dim layer takes every tap that misses the card, so none starts a level underneath.
        var dim = UiKit.Fill(scene, "Dim", root).AddComponent<Image>();
        dim.Color = UiKit.Dim;
        dim.RaycastTarget = true;

        var card = UiKit.CardWithShadow(scene, "Card", root, UiKit.Center, new Vector2(0, 40), new Vector2(920, 1420), UiKit.Card, 64).SceneObject;
        UiKit.Text(scene, "Title", card, UiKit.TopCenter, new Vector2(0, -110), new Vector2(860, 120), "LEADERBOARD", 84, UiKit.Ink, shadow: 0);

        int count = LocalGamesService.TopCount;
        overlay._rankTexts = new Label[count];
        overlay._nameTexts = new Label[count];
        overlay._scoreTexts = new Label[count];
        for (int i = 0; i < count; i++)
        {
            float y = -230 - i * RowHeight;
            overlay._rankTexts[i] = UiKit.Text(scene, "Rank", card, UiKit.TopCenter, new Vector2(-350, y), new Vector2(110, RowHeight),
                "", 50, UiKit.Ink, align: TextAlign.Right, shadow: 0);
            overlay._nameTexts[i] = UiKit.Text(scene, "Name", card, UiKit.TopCenter, new Vector2(-40, y), new Vector2(460, RowHeight),
                "", 50, UiKit.Ink, bold: false, align: TextAlign.Left, shadow: 0);
            overlay._scoreTexts[i] = UiKit.Text(scene, "Score", card, UiKit.TopCenter, new Vector2(300, y), new Vector2(260, RowHeight),
                "", 50, UiKit.Ink, align: TextAlign.Right, shadow: 0);
        }

        overlay._ownRankText = UiKit.Text(scene, "OwnRank", card, UiKit.BottomCenter, new Vector2(0, 290), new Vector2(860, 100),
            "", 56, UiKit.Ink, shadow: 0);
        overlay._closeButton = UiKit.PushButton(scene, "CloseButton", card, UiKit.BottomCenter, new Vector2(0, 140),
            new Vector2(480, 150), UiKit.Go, 75, "pill");
        UiKit.Text(scene, "CloseText", overlay._closeButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(480, 150),
            "CLOSE", 70, Color.White, shadow: 0.25f);
    }
}
