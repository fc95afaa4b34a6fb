/*
 * Builds the object tree of the daily card and returns its DailyPanel, with the labels and buttons
 * that the panel drives stored in its fields. Most texts are placeholders: DailyPanel.Refresh
 * fills them and switches the optional buttons when the card is shown. Figures hang from the
 * card's top and buttons are measured from its bottom, so the panel can change the height between
 * them. DailyPanel.FitRows repeats the button positions set here, so change both together.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Lays out the daily card: a gold ribbon, the title and date, two figures, and the buttons under them.</summary>
internal static class DailyPanelLayout
{
    /// <summary>
    /// DailyPanel.Start subscribes to the buttons, so their fields must be set before it runs.
    /// </summary>
    public static DailyPanel Build(Scene scene, SceneObject parent)
    {
        var o = PanelKit.HiddenOverlay(scene, parent, "DailyPanel", out var group);
        var panel = o.AddComponent<DailyPanel>();
        panel._panelGroup = group;

        // 1060 is the height with both optional buttons and no world row. FitRows counts its
        // shrinking from this size.
        var card = UiKit.CardWithShadow(scene, "Card", o, UiKit.Center, new Vector2(0, 40), new Vector2(860, 1060), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", card, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, UiKit.Gold, 12);
        // Narrow enough to keep clear of the close button in the corner.
        UiKit.Text(scene, "Title", card, UiKit.TopCenter, new Vector2(0, -140), new Vector2(560, 110), "DAILY BOARD", 80, UiKit.Ink, shadow: 0)
            .OneLine(44);
        panel._dateText = UiKit.Text(scene, "Date", card, UiKit.TopCenter, new Vector2(0, -215), new Vector2(700, 60), "", 40,
            UiKit.Ink.WithAlpha(0.55f), shadow: 0).OneLine(24);
        UiKit.Text(scene, "Everyone", card, UiKit.TopCenter, new Vector2(0, -270), new Vector2(760, 50), "THE SAME BOARD FOR EVERYONE TODAY", 28,
            UiKit.GoldDeep, shadow: 0).OneLine(18);
        panel._bestText = Figure(scene, card, "Best", -180, "TODAY'S BEST");
        panel._streakText = Figure(scene, card, "Streak", 180, "IN A ROW");
        panel._closeButton = PanelKit.CloseButton(scene, card);

        // The world's best of the day, under the figures, with a button to watch it: only while a score server answers.
        panel._worldRow = UiKit.Element(scene, "WorldTop", card, UiKit.TopCenter, new Vector2(0, -592), new Vector2(760, 64));
        panel._worldText = UiKit.Text(scene, "WorldText", panel._worldRow, UiKit.Center, new Vector2(-110, 2), new Vector2(520, 60), "", 34,
            UiKit.Ink, align: TextAlign.Left, shadow: 0).OneLine(20);
        panel._worldText.RichText = false; // it holds another player's name
        panel._watchTopButton = UiKit.PushButton(scene, "WatchTopButton", panel._worldRow, UiKit.Center, new Vector2(270, 0), new Vector2(220, 64),
            UiKit.Ink, 32, SpriteNames.Pill);
        UiKit.Text(scene, "WatchTopText", panel._watchTopButton.SceneObject, UiKit.Center, new Vector2(0, 2), new Vector2(200, 60),
            DailyPanel.WatchTopText, 30, Color.White, shadow: 0).OneLine(18);
        // LoadWorldTop turns the row on only once a score arrives for the day still shown.
        panel._worldRow.SetActive(false);

        // The top edge is 390 + 75 = 465 above the bottom, or 595 below the top of a 1060 card,
        // while the world row reaches down to 592 + 32 = 624. The 80 that Start adds for an online
        // service moves this edge to 675, clear of the row.
        panel._playButton = UiKit.PushButton(scene, "PlayButton", card, UiKit.BottomCenter, new Vector2(0, 390), new Vector2(560, 150), UiKit.Go, 75, SpriteNames.Pill);
        panel._playText = UiKit.Text(scene, "PlayText", panel._playButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(540, 150),
            "PLAY", 68, Color.White, shadow: 0.25f).OneLine(36);
        UiKit.KeyHint(scene, panel._playButton);

        // With the levels button hidden, FitRows drops this one to 70, the spot that button
        // leaves. With both hidden, the card loses 2 * 120 - 50 = 190 and PLAY sits at 200.
        panel._watchButton = UiKit.PushButton(scene, "WatchBestButton", card, UiKit.BottomCenter, new Vector2(0, 190), new Vector2(460, 110),
            UiKit.Ink, 55, SpriteNames.Pill);
        UiKit.Shape(scene, "PlayMark", panel._watchButton.SceneObject, UiKit.Center, new Vector2(-150, 2), new Vector2(34, 34), SpriteNames.Circle, UiKit.Lose, 17);
        UiKit.Text(scene, "WatchText", panel._watchButton.SceneObject, UiKit.Center, new Vector2(24, 4), new Vector2(320, 100),
            "WATCH BEST", 46, Color.White, shadow: 0).OneLine(26);

        panel._levelsButton = UiKit.PushButton(scene, "LevelsButton", card, UiKit.BottomCenter, new Vector2(0, 70), new Vector2(380, 80),
            UiKit.Card, 40, SpriteNames.Pill);
        UiKit.Text(scene, "LevelsText", panel._levelsButton.SceneObject, UiKit.Center, new Vector2(0, 2), new Vector2(360, 76),
            "BACK TO LEVELS", 34, UiKit.Ink.WithAlpha(0.7f), shadow: 0).OneLine(20);
        // Must be the parent, not the card: FitRows and Grow resize this object and its direct
        // children, which keeps the shadows as tall as the card.
        panel._cardFrame = card.Parent!;
        panel._keyFocus = KeyFocus.OnCard(panel, o, panel._playButton, panel._watchButton, panel._levelsButton, panel._closeButton);
        return panel;
    }

    /// <summary>One figure of the card in a soft box: a small caption over a big value.</summary>
    private static Label Figure(Scene scene, SceneObject card, string name, float x, string caption)
    {
        // Boxes 330 wide at -180 and 180 leave a gap of 30 between them.
        var box = UiKit.Element(scene, name, card, UiKit.TopCenter, new Vector2(x, -420), new Vector2(330, 170));
        UiKit.Shape(scene, "Box", box, UiKit.Center, Vector2.Zero, new Vector2(330, 170), SpriteNames.Rounded, UiKit.Ink.WithAlpha(0.05f), 36);
        UiKit.Text(scene, "Caption", box, UiKit.Center, new Vector2(0, 50), new Vector2(300, 44), caption, 30, UiKit.Ink.WithAlpha(0.5f), shadow: 0)
            .OneLine(18);
        // Only the value label is returned, since the caption stays fixed. Refresh also writes "-"
        // for a day not cleared.
        return UiKit.Text(scene, "Value", box, UiKit.Center, new Vector2(0, -22), new Vector2(300, 90), "-", 66, UiKit.Ink, shadow: 0).OneLine(30);
    }
}
