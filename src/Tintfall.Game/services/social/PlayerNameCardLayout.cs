using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The look of the name card: a card over the dimmed screen with the field, a rule of what it takes and OK.</summary>
internal static class PlayerNameCardLayout
{
    private static readonly Color Field = new(0.13f, 0.15f, 0.27f, 0.07f);

    public static void Build(SceneObject root)
    {
        var scene = root.Scene;
        // Over the leaderboard, under the loading view.
        UiKit.OverlayRoot(root, 910);
        var card = root.AddComponent<PlayerNameCard>();

        UiKit.TapCatchingDim(scene, root);

        var face = UiKit.CardWithShadow(scene, "Card", root, UiKit.Center, new Vector2(0, 120), new Vector2(880, 820), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", face, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, UiKit.Gold, 12);
        UiKit.Text(scene, "Title", face, UiKit.TopCenter, new Vector2(0, -140), new Vector2(700, 120), PlayerNameCard.Title, 84, UiKit.Ink, shadow: 0);
        UiKit.Text(scene, "Why", face, UiKit.TopCenter, new Vector2(0, -225), new Vector2(760, 60), "SHOWN ON THE LEADERBOARD", 36,
            UiKit.Ink.WithAlpha(0.55f), bold: false, shadow: 0);
        card._closeButton = PanelKit.CloseButton(scene, face);

        var field = UiKit.Element(scene, "Field", face, UiKit.Center, new Vector2(0, 60), new Vector2(740, 150));
        UiKit.Shape(scene, "Box", field, UiKit.Center, Vector2.Zero, new Vector2(740, 150), SpriteNames.Rounded, Field, 36);
        UiKit.Shape(scene, "Edge", field, UiKit.BottomCenter, new Vector2(0, 6), new Vector2(680, 6), SpriteNames.Pill, UiKit.Gold, 3);
        card._fieldText = UiKit.Text(scene, "Text", field, UiKit.Center, new Vector2(-10, 2), new Vector2(640, 120), "", 64, UiKit.Ink,
            align: TextAlign.Left, shadow: 0).OneLine(32);
        card._fieldText.WordWrap = false;
        // A name is shown as it is spelt: nothing in it is read as a style tag.
        card._fieldText.RichText = false;
        // The caret follows the last letter (placed by the card as the text changes).
        card._caret = UiKit.Shape(scene, "Caret", field, UiKit.Center, new Vector2(PlayerNameCard.TextLeft, 2), new Vector2(8, 76), SpriteNames.Pill, UiKit.GoldDeep, 4);
        UiKit.Text(scene, "Rule", face, UiKit.Center, new Vector2(0, -60), new Vector2(760, 56), "LETTERS, DIGITS AND SPACES, UP TO 16", 32,
            UiKit.Ink.WithAlpha(0.5f), bold: false, shadow: 0);

        card._okButton = UiKit.PushButton(scene, "OkButton", face, UiKit.BottomCenter, new Vector2(0, 170), new Vector2(440, 140), UiKit.Go, 70, SpriteNames.Pill);
        card._okText = UiKit.Text(scene, "OkText", card._okButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(440, 140), "OK", 70,
            Color.White, shadow: 0.25f);
        UiKit.KeyHint(scene, card._okButton, "ENTER");
    }
}
