using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The look of the leaderboard screen: a card of ten rows, the player's rank and a close button.</summary>
internal static class LeaderboardOverlayLayout
{
    private const float RowHeight = 66f;
    private const float FirstRowY = -236f;
    private const float RowFont = 48f;

    public static void Build(SceneObject root)
    {
        var scene = root.Scene;
        // Over both scenes' screens, under the loading view.
        UiKit.OverlayRoot(root, 900);
        var overlay = root.AddComponent<LeaderboardOverlay>();

        // The dim layer takes every tap that misses the card, so none starts a level underneath.
        UiKit.TapCatchingDim(scene, root);

        var card = UiKit.CardWithShadow(scene, "Card", root, UiKit.Center, new Vector2(0, 10), new Vector2(920, 1480), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", card, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, UiKit.Gold, 12);
        UiKit.Text(scene, "Title", card, UiKit.TopCenter, new Vector2(0, -104), new Vector2(860, 110), "LEADERBOARD", 84, UiKit.Ink, shadow: 0);
        overlay._markText = UiKit.Text(scene, "Mark", card, UiKit.TopCenter, new Vector2(0, -172), new Vector2(500, 44), "", 34, UiKit.Ink, shadow: 0);
        overlay._markText.SceneObject.SetActive(false);

        int count = LeaderboardOverlay.RowSlots;
        overlay._rankTexts = new Label[count];
        overlay._nameTexts = new Label[count];
        overlay._scoreTexts = new Label[count];
        overlay._rowHighlights = new Image[count];
        // Three columns that never meet: rank right-aligned at the left, the name after it, the score at the right.
        const float rankX = -345, rankWidth = 90, nameLeft = -280, nameRight = 140, scoreRight = 400, scoreWidth = 240;
        for (int i = 0; i < count; i++)
        {
            float y = FirstRowY - i * RowHeight;
            var highlight = UiKit.Shape(scene, "Highlight", card, UiKit.TopCenter, new Vector2(0, y), new Vector2(840, RowHeight - 8),
                SpriteNames.Rounded, UiKit.Gold.WithAlpha(0.22f), 28);
            highlight.SceneObject.SetActive(false);
            overlay._rowHighlights[i] = highlight;
            overlay._rankTexts[i] = UiKit.Text(scene, "Rank", card, UiKit.TopCenter, new Vector2(rankX, y), new Vector2(rankWidth, RowHeight),
                "", RowFont, UiKit.Ink, align: TextAlign.Right, shadow: 0).OneLine(28);
            overlay._nameTexts[i] = UiKit.Text(scene, "Name", card, UiKit.TopCenter, new Vector2((nameLeft + nameRight) / 2, y),
                new Vector2(nameRight - nameLeft, RowHeight), "", RowFont, UiKit.Ink, bold: false, align: TextAlign.Left, shadow: 0);
            // Names keep the list's size; one too long for its column is cut short with an ellipsis.
            overlay._nameTexts[i].WordWrap = false;
            // A name is shown as it is spelt: nothing in it is read as a style tag.
            overlay._nameTexts[i].RichText = false;
            overlay._scoreTexts[i] = UiKit.Text(scene, "Score", card, UiKit.TopCenter, new Vector2(scoreRight - scoreWidth / 2, y),
                new Vector2(scoreWidth, RowHeight), "", RowFont, UiKit.Ink, align: TextAlign.Right, shadow: 0).OneLine(28);
        }
        overlay._emptyText = UiKit.Text(scene, "Empty", card, UiKit.TopCenter, new Vector2(0, FirstRowY - 4.5f * RowHeight),
            new Vector2(760, 200), LeaderboardOverlay.EmptyText, 44, UiKit.Ink.WithAlpha(0.45f), shadow: 0);
        overlay._emptyText.SceneObject.SetActive(false);

        UiKit.Shape(scene, "Divider", card, UiKit.BottomCenter, new Vector2(0, 420), new Vector2(780, 4), SpriteNames.Pill, UiKit.Ink.WithAlpha(0.12f), 2);
        overlay._ownRankText = UiKit.Text(scene, "OwnRank", card, UiKit.BottomCenter, new Vector2(-135, 350), new Vector2(540, 100),
            "", 54, UiKit.Ink, shadow: 0).OneLine(30);
        // The name the board shows is the player's to change.
        overlay._renameButton = UiKit.PushButton(scene, "RenameButton", card, UiKit.BottomCenter, new Vector2(320, 352),
            new Vector2(180, 80), new Color(0.26f, 0.45f, 0.95f), 42, SpriteNames.Pill);
        UiKit.Text(scene, "RenameText", overlay._renameButton.SceneObject, UiKit.Center, new Vector2(0, 3), new Vector2(180, 80),
            "NAME", 38, Color.White, shadow: 0.2f);
        overlay._closeButton = UiKit.PushButton(scene, "CloseButton", card, UiKit.BottomCenter, new Vector2(0, 200),
            new Vector2(480, 150), UiKit.Go, 75, SpriteNames.Pill);
        UiKit.Text(scene, "CloseText", overlay._closeButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(480, 150),
            "CLOSE", 70, Color.White, shadow: 0.25f);
        UiKit.KeyHint(scene, overlay._closeButton);
        overlay._keyFocus = KeyFocus.OnCard(overlay, overlay.SceneObject, overlay._renameButton, overlay._closeButton);
    }
}
