using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Pieces the settings and privacy panels share.</summary>
internal static class PanelKit
{
    /// <summary>
    /// A full-screen layer that dims whatever is behind the card. It starts hidden (transparent, not interactable,
    /// letting taps through); while shown, the dim layer catches every tap so none reaches the game.
    /// </summary>
    public static SceneObject HiddenOverlay(Scene scene, SceneObject parent, string name, out PanelGroup group)
    {
        var o = UiKit.Fill(scene, name, parent);
        group = o.AddComponent<PanelGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var dim = UiKit.Fill(scene, "Dim", o).AddComponent<Image>();
        dim.Sprite = SpriteNames.Rect;
        dim.Color = UiKit.Dim;
        dim.RaycastTarget = true;
        return o;
    }

    /// <summary>A round close button in the card's top-right corner.</summary>
    public static Button CloseButton(Scene scene, SceneObject card)
    {
        var button = UiKit.PushButton(scene, "CloseButton", card, UiKit.TopRight, new Vector2(-90, -90), new Vector2(112, 112),
            UiKit.Lose, 56, SpriteNames.Circle);
        UiKit.Text(scene, "Cross", button.SceneObject, UiKit.Center, new Vector2(0, 3), new Vector2(112, 112), "X", 60, Color.White,
            shadow: 0);
        return button;
    }
}
