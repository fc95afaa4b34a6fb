/*
 * Builds the privacy card as a tree of scene objects and returns the PrivacyPanel that drives it.
 * Build makes the hidden overlay, attaches the panel to it and then adds the card's pieces from
 * back to front, since later shapes paint over earlier ones. The two buttons are stored in the
 * panel's fields, where PrivacyPanel.Start picks them up to subscribe its handlers.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Lays out the privacy panel: a card asking the player to accept the privacy policy, with a link to it.
/// Any screen adds one with <see cref="Build"/>, last, so it covers everything; it starts hidden.
/// </summary>
public static class PrivacyPanelLayout
{
    /// <summary>
    /// The literals are joined with nothing between them, so the space at the end of the first
    /// keeps the two sentences apart.
    /// </summary>
    public const string Message =
        "We keep your progress on this device and count how levels are played, without your name. " +
        "Please read our privacy policy and accept it to play.";

    /// <summary>
    /// Doubles as the cut-out colour in Lock, where holes are shapes painted in the badge's own
    /// blue.
    /// </summary>
    private static readonly Color Shield = new(0.26f, 0.45f, 0.95f);

    public static PrivacyPanel Build(Scene scene, SceneObject parent)
    {
        // The overlay starts transparent and lets taps through; PrivacyPanel.Start shows it after
        // its delay if no acceptance is saved.
        var o = PanelKit.HiddenOverlay(scene, parent, "PrivacyPanel", out var group);
        var panel = o.AddComponent<PrivacyPanel>();
        panel._panelGroup = group;

        var card = UiKit.CardWithShadow(scene, "Card", o, UiKit.Center, new Vector2(0, -10), new Vector2(880, 1160), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", card, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, Shield, 12);
        Lock(scene, card, new Vector2(0, -170));
        UiKit.Text(scene, "Title", card, UiKit.TopCenter, new Vector2(0, -330), new Vector2(800, 120), "YOUR PRIVACY", 84, UiKit.Ink, shadow: 0);
        var body = UiKit.Text(scene, "Message", card, UiKit.Center, new Vector2(0, 35), new Vector2(720, 300), Message, 44,
            UiKit.Ink.WithAlpha(0.72f), bold: false, shadow: 0);
        body.WordWrap = true;

        panel._privacyButton = UiKit.PushButton(scene, "PrivacyButton", card, UiKit.BottomCenter, new Vector2(0, 390),
            new Vector2(560, 120), new Color(0.9f, 0.93f, 1f), 60, SpriteNames.Pill);
        UiKit.Text(scene, "PrivacyText", panel._privacyButton.SceneObject, UiKit.Center, new Vector2(0, 3), new Vector2(560, 120),
            "PRIVACY POLICY", 46, Shield, shadow: 0);

        panel._acceptButton = UiKit.PushButton(scene, "AcceptButton", card, UiKit.BottomCenter, new Vector2(0, 210),
            new Vector2(600, 160), UiKit.Go, 80, SpriteNames.Pill);
        UiKit.Text(scene, "AcceptText", panel._acceptButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(600, 160),
            "ACCEPT", 76, Color.White, shadow: 0.25f);
        UiKit.KeyHint(scene, panel._acceptButton);
        // Must follow both button assignments, because the fields are passed by value here and
        // would still be null earlier.
        panel._keyFocus = KeyFocus.OnCard(panel, panel.SceneObject, panel._privacyButton, panel._acceptButton);
        return panel;
    }

    /// <summary>A padlock on a blue badge: a ring for the shackle, a rounded body with a keyhole.</summary>
    private static void Lock(Scene scene, SceneObject card, Vector2 at)
    {
        var top = UiKit.TopCenter;
        UiKit.Shape(scene, "Badge", card, top, at, new Vector2(190, 190), SpriteNames.Circle, Shield, 95);
        // The shackle is a white disc of 86 with a blue disc of 54 on the same centre, which
        // leaves a ring (86 - 54) / 2 = 16 thick. The body comes next so that it hides the ring's
        // lower part.
        UiKit.Shape(scene, "Shackle", card, top, at + new Vector2(0, 26), new Vector2(86, 86), SpriteNames.Circle, Color.White, 43);
        UiKit.Shape(scene, "ShackleHole", card, top, at + new Vector2(0, 26), new Vector2(54, 54), SpriteNames.Circle, Shield, 27);
        UiKit.Shape(scene, "Body", card, top, at + new Vector2(0, -22), new Vector2(106, 78), SpriteNames.Rounded, Color.White, 16);
        UiKit.Shape(scene, "Keyhole", card, top, at + new Vector2(0, -16), new Vector2(18, 18), SpriteNames.Circle, Shield, 9);
        UiKit.Shape(scene, "KeySlot", card, top, at + new Vector2(0, -30), new Vector2(8, 22), SpriteNames.Rect, Shield);
    }
}
