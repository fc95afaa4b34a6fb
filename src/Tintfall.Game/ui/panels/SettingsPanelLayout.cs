/*
 * Builds the settings card as a tree of scene objects and returns the SettingsPanel that drives
 * it. Build lays the card over a hidden overlay, and Row adds one strip per setting, calling an
 * icon method for the badge and Switch for the toggle. Switch in turn gets its two looks from
 * SwitchFace. The finished toggles and buttons go into the panel's fields, and SettingsPanel.Start
 * later loads the saved values into the toggles and subscribes to them. Shapes are added from back
 * to front, since later ones paint over earlier ones.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Lays out the settings panel: a card over a dimmed screen with the sound, music, vibration, colour-marks and
/// picture-quality switches, the privacy link and a close button. Any screen adds one with <see cref="Build"/>; it starts hidden.
/// </summary>
public static class SettingsPanelLayout
{
    /// <summary>
    /// The tints fill the round badges behind white icons, so a replacement has to contrast with
    /// white.
    /// </summary>
    private static readonly Color SoundTint = new(0.36f, 0.55f, 1f);
    private static readonly Color MusicTint = new(0.96f, 0.45f, 0.62f);
    /// <summary>
    /// Also used inside HapticIcon to paint the phone's screen, which therefore follows the badge
    /// when this changes.
    /// </summary>
    private static readonly Color HapticTint = new(0.62f, 0.42f, 0.98f);
    private static readonly Color MarksTint = new(0.2f, 0.72f, 0.62f);
    private static readonly Color QualityTint = new(0.98f, 0.62f, 0.22f);
    /// <summary>
    /// Has the same value as the blue in PrivacyPanelLayout; change both to keep the two cards
    /// alike.
    /// </summary>
    private static readonly Color Link = new(0.26f, 0.45f, 0.95f);
    /// <summary>
    /// The low alpha lets the row's strip show through the track of a switch that is off.
    /// </summary>
    private static readonly Color Off = new(0.13f, 0.15f, 0.27f, 0.22f);

    public static SettingsPanel Build(Scene scene, SceneObject parent)
    {
        var o = PanelKit.HiddenOverlay(scene, parent, "SettingsPanel", out var group);
        var panel = o.AddComponent<SettingsPanel>();
        // Hands the panel the group that HiddenOverlay made transparent and closed to taps; the
        // card is built beneath that same overlay, so it starts hidden too.
        panel._panelGroup = group;

        var card = UiKit.CardWithShadow(scene, "Card", o, UiKit.Center, new Vector2(0, 40), new Vector2(880, 1440), UiKit.Card, 64).SceneObject;
        UiKit.Shape(scene, "Ribbon", card, UiKit.TopCenter, new Vector2(0, -24), new Vector2(420, 24), SpriteNames.Pill, Link, 12);
        UiKit.Text(scene, "Title", card, UiKit.TopCenter, new Vector2(0, -150), new Vector2(700, 130), "SETTINGS", 92, UiKit.Ink, shadow: 0);

        panel._closeButton = PanelKit.CloseButton(scene, card);
        // The number is the row's height above the card's centre, in steps of 180. Rows are 160
        // tall, so neighbours stay 20 apart. The five run from 400 + 80 = 480 down to -320 - 80 =
        // -400, on a card that reaches 720 either way. SettingsPanel.Start reads these fields
        // through null checks, so a row left unassigned would get no handler and raise no error.
        panel._soundToggle = Row(scene, card, "Sound", "SOUND", 400, SoundTint, SoundIcon);
        panel._musicToggle = Row(scene, card, "Music", "MUSIC", 220, MusicTint, MusicIcon);
        panel._hapticToggle = Row(scene, card, "Haptic", "VIBRATION", 40, HapticTint, HapticIcon);
        panel._colorMarksToggle = Row(scene, card, "ColorMarks", "COLOUR MARKS", -140, MarksTint, MarksIcon);
        // On keeps the picture at full sharpness; off lets the game draw the world with fewer pixels when frames run late.
        panel._qualityToggle = Row(scene, card, "Quality", "QUALITY", -320, QualityTint, QualityIcon, on: "FULL", off: "AUTO");

        panel._privacyButton = UiKit.PushButton(scene, "PrivacyButton", card, UiKit.BottomCenter, new Vector2(0, 150),
            new Vector2(620, 140), Link, 70, SpriteNames.Pill);
        UiKit.Text(scene, "PrivacyText", panel._privacyButton.SceneObject, UiKit.Center, new Vector2(0, 4), new Vector2(620, 140),
            "PRIVACY POLICY", 54, Color.White, shadow: 0.2f);

        // Filled after the controls exist, in the order the card shows them from the top down,
        // with the close button last. A new row has to be added to this list as well as to the
        // card.
        var focus = o.AddComponent<KeyFocus>();
        focus._card = panel;
        foreach (var toggle in new[] { panel._soundToggle, panel._musicToggle, panel._hapticToggle, panel._colorMarksToggle, panel._qualityToggle })
            focus._items.Add(toggle.GetComponent<Toggle>()!);
        focus._items.Add(panel._privacyButton);
        focus._items.Add(panel._closeButton);
        panel._keyFocus = focus;
        return panel;
    }

    /// <summary>One setting: a tinted icon badge, its name and an on/off switch at the right.</summary>
    private static UiToggle Row(Scene scene, SceneObject card, string name, string caption, float y, Color tint,
        Action<Scene, SceneObject> icon, string on = "ON", string off = "OFF")
    {
        // The name is a prefix for the scene objects: "Sound" gives "SoundRow" here and
        // "SoundToggle" for the switch.
        var row = UiKit.Element(scene, name + "Row", card, UiKit.Center, new Vector2(0, y), new Vector2(760, 160));
        UiKit.Shape(scene, "Strip", row, UiKit.Center, Vector2.Zero, new Vector2(760, 160), SpriteNames.Rounded, UiKit.Ink.WithAlpha(0.05f), 40);
        // The badge and caption are anchored to the row's left edge and the switch to its right
        // edge, so a change of row width moves them apart or together and the gap between them
        // needs checking.
        var badge = UiKit.Element(scene, "Badge", row, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(104, 104));
        UiKit.Shape(scene, "BadgeFace", badge, UiKit.Center, Vector2.Zero, new Vector2(104, 104), SpriteNames.Circle, tint, 52);
        // The icon is drawn as a child of the badge, so the icon methods measure from the badge's
        // centre and have a radius of 52 to stay within.
        icon(scene, badge);
        // OneLine keeps the caption on a single line, setting a long one smaller instead of
        // letting it run towards the switch.
        UiKit.Text(scene, "Caption", row, new Vector2(0f, 0.5f), new Vector2(345, 0), new Vector2(340, 100), caption, 56, UiKit.Ink,
            align: TextAlign.Left, shadow: 0).OneLine(36);
        return Switch(scene, row, name + "Toggle", on, off);
    }

    /// <summary>A pill switch: green with the knob right while on, grey with the knob left while off.</summary>
    internal static UiToggle Switch(Scene scene, SceneObject parent, string name, string on = "ON", string off = "OFF")
    {
        var size = new Vector2(190, 100);
        var element = UiKit.Element(scene, name, parent, new Vector2(1f, 0.5f), new Vector2(-125, 0), size);
        // Toggle holds the on/off value and UiToggle the look. Both sit on one element, which the
        // key focus list in Build relies on.
        element.AddComponent<Toggle>();
        var widget = element.AddComponent<UiToggle>();
        // Both faces are built at full size in the same place, and UiToggle receives them as its
        // on and off containers.
        widget._onContainer = SwitchFace(scene, element, "On", size, UiKit.Go, knobX: 45, on, textX: -38, lit: true);
        widget._offContainer = SwitchFace(scene, element, "Off", size, Off, knobX: -45, off, textX: 36, lit: false);
        return widget;
    }

    /// <summary>
    /// Builds one complete look of the switch: track, state text, knob shadow and knob. The knob is
    /// 80 wide, so at 45 it reaches 85 of the track's half-width of 95. That leaves a rim of 10,
    /// equal to the (100 - 80) / 2 above and below it; a new size or knobX should keep the two
    /// equal.
    /// </summary>
    private static SceneObject SwitchFace(Scene scene, SceneObject element, string name, Vector2 size, Color track, float knobX,
        string text, float textX, bool lit)
    {
        var face = UiKit.Fill(scene, name, element);
        // The track takes the tap for the toggle above it.
        UiKit.Shape(scene, "Track", face, UiKit.Center, Vector2.Zero, size, SpriteNames.Pill, track, size.Y / 2).RaycastTarget = true;
        // White reads on the green track, while the pale off track needs dark ink, faded to look
        // inactive.
        UiKit.Text(scene, "State", face, UiKit.Center, new Vector2(textX, 2), new Vector2(90, 60), text, 30,
            lit ? Color.White : UiKit.Ink.WithAlpha(0.55f), shadow: 0);
        UiKit.SoftShadow(scene, face, UiKit.Center, new Vector2(knobX, 0), new Vector2(80, 80), SpriteNames.Circle, 40, 0.6f, 4);
        UiKit.Shape(scene, "Knob", face, UiKit.Center, new Vector2(knobX, 0), new Vector2(80, 80), SpriteNames.Circle, Color.White, 40);
        return face;
    }

    /// <summary>Four bars rising and falling: sound.</summary>
    private static void SoundIcon(Scene scene, SceneObject badge)
    {
        var heights = new[] { 22f, 48f, 34f, 56f };
        // The bars stand 18 apart, at -27, -9, 9 and 27, which centres four of them on the badge.
        // Adding a height means moving the start of -27 too.
        for (int i = 0; i < heights.Length; i++)
            UiKit.Shape(scene, "Bar", badge, UiKit.Center, new Vector2(-27 + i * 18, 0), new Vector2(11, heights[i]), SpriteNames.Pill, Color.White, 5);
    }

    /// <summary>Three of the marks the colours wear, in a row: a circle, a square and a cross.</summary>
    private static void MarksIcon(Scene scene, SceneObject badge)
    {
        UiKit.Shape(scene, "Circle", badge, UiKit.Center, new Vector2(-29, 0), new Vector2(24, 24), SpriteNames.Circle, Color.White, 12);
        UiKit.Shape(scene, "Square", badge, UiKit.Center, new Vector2(0, 0), new Vector2(21, 21), SpriteNames.Rect, Color.White);
        // Two bars of 24 by 8, one turned upright, share a centre and make the cross.
        UiKit.Shape(scene, "CrossBar", badge, UiKit.Center, new Vector2(29, 0), new Vector2(24, 8), SpriteNames.Rect, Color.White);
        UiKit.Shape(scene, "CrossPost", badge, UiKit.Center, new Vector2(29, 0), new Vector2(8, 24), SpriteNames.Rect, Color.White);
    }

    /// <summary>A little grid of picture dots, fine at one corner and coarse at the other: picture quality.</summary>
    private static void QualityIcon(Scene scene, SceneObject badge)
    {
        UiKit.Shape(scene, "Coarse", badge, UiKit.Center, new Vector2(-12, -12), new Vector2(30, 30), SpriteNames.Rounded, Color.White, 5);
        // The index splits into column i % 2 and row i / 2, giving dots at (6, 6), (22, 6), (6,
        // 22) and (22, 22). The last is the one farthest out, and it is fainter, like the side and
        // foot pieces.
        for (int i = 0; i < 4; i++)
            UiKit.Shape(scene, "Fine", badge, UiKit.Center, new Vector2(6 + (i % 2) * 16, 6 + (i / 2) * 16), new Vector2(12, 12), SpriteNames.Rounded,
                Color.White.WithAlpha(i == 3 ? 0.7f : 1f), 3);
        UiKit.Shape(scene, "Side", badge, UiKit.Center, new Vector2(-12, 22), new Vector2(30, 12), SpriteNames.Rounded, Color.White.WithAlpha(0.7f), 3);
        UiKit.Shape(scene, "Foot", badge, UiKit.Center, new Vector2(22, -12), new Vector2(12, 30), SpriteNames.Rounded, Color.White.WithAlpha(0.7f), 3);
    }

    /// <summary>Two notes joined by a beam: music.</summary>
    private static void MusicIcon(Scene scene, SceneObject badge)
    {
        // Here x places a whole note: its head lies 8 to the left and its stem 2 to the right. The
        // stems are thus centred on -12 and 18.
        foreach (var x in new[] { -14f, 16f })
        {
            UiKit.Shape(scene, "Head", badge, UiKit.Center, new Vector2(x - 8, -16), new Vector2(24, 20), SpriteNames.Circle, Color.White, 10);
            UiKit.Shape(scene, "Stem", badge, UiKit.Center, new Vector2(x + 2, 6), new Vector2(6, 44), SpriteNames.Rounded, Color.White, 2);
        }
        // The beam spans 3 - 18 = -15 to 3 + 18 = 21, exactly the outer edges of the two stems,
        // which are 6 wide. Moving a note means resizing the beam.
        UiKit.Shape(scene, "Beam", badge, UiKit.Center, new Vector2(3, 26), new Vector2(36, 9), SpriteNames.Rounded, Color.White, 3);
    }

    /// <summary>A phone with shake marks either side: vibration.</summary>
    private static void HapticIcon(Scene scene, SceneObject badge)
    {
        UiKit.Shape(scene, "Phone", badge, UiKit.Center, Vector2.Zero, new Vector2(36, 58), SpriteNames.Rounded, Color.White, 9);
        // Painted in the badge's tint so that the screen looks cut out of the white phone.
        UiKit.Shape(scene, "Screen", badge, UiKit.Center, new Vector2(0, 2), new Vector2(24, 40), SpriteNames.Rounded, HapticTint, 4);
        // The sign mirrors the marks to the left and right. The outer ones are shorter and
        // fainter, so the shaking seems to die away.
        foreach (var side in new[] { -1f, 1f })
        {
            UiKit.Shape(scene, "Shake", badge, UiKit.Center, new Vector2(side * 30, 0), new Vector2(7, 34), SpriteNames.Pill, Color.White, 3);
            UiKit.Shape(scene, "Shake", badge, UiKit.Center, new Vector2(side * 41, 0), new Vector2(6, 20), SpriteNames.Pill, Color.White.WithAlpha(0.7f), 3);
        }
    }
}
