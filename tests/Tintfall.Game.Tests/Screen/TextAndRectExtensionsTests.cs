/*
 * Checks the character-by-character reveal of a label and the conversion of a UI element to a
 * world rectangle. The reveal tests start it on a label, run frames of 0.01 s and read
 * MaxVisibleCharacters, so a frame count divided by 100 is the time in seconds. Text stays whole
 * throughout a reveal; only the number of visible characters changes.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class TextAndRectExtensionsTests
{
    /// <summary>
    /// The host is returned with the label because the reveal moves on only while the caller steps
    /// it.
    /// </summary>
    private static (EngineHost Host, Label Label) LabelOnCanvas(string text)
    {
        var host = new EngineHost(new Platform { Screen = new FixedScreen(1080, 1920) }) { RethrowComponentExceptions = true };
        var canvas = Ui.CreateCanvas(host.PersistentScene).SceneObject;
        var label = Ui.CreateElement(host.PersistentScene, "Label", canvas).SceneObject.AddComponent<Label>();
        label.Text = text;
        return (host, label);
    }

    private static void Run(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Step(0.01f);
    }

    [Fact]
    public void The_reveal_shows_one_more_character_per_period_and_the_whole_text_after_the_duration()
    {
        var (host, label) = LabelOnCanvas("HELLO");
        label.ShowTextCharacterByAnimation(1f, scaledTime: true);
        Assert.Equal(0, label.MaxVisibleCharacters);
        Assert.Equal("HELLO", label.Text);

        // One second over five characters is 0.2 s each, so 0.45 s shows two. The next 60 frames
        // bring the time to 1.05 s, past the end, and all five are visible.
        Run(host, 45);
        Assert.Equal(2, label.MaxVisibleCharacters);
        Run(host, 60);
        Assert.Equal(5, label.MaxVisibleCharacters);

        // Text that grows mid-reveal is revealed to its new end.
        label.Text = "HELLO WORLD";
        // At 0.2 s each, the six added characters take 1.2 s; the 2 s run here leaves room to
        // spare.
        Run(host, 200);
        Assert.Equal(11, label.MaxVisibleCharacters);
    }

    [Fact]
    public void A_scaled_reveal_stops_with_the_game_and_a_real_time_reveal_does_not()
    {
        var (host, scaled) = LabelOnCanvas("ABCD");
        var real = Ui.CreateElement(host.PersistentScene, "Other", null).SceneObject.AddComponent<Label>();
        real.Text = "ABCD";
        scaled.ShowTextCharacterByAnimation(0.4f, scaledTime: true);
        real.ShowTextCharacterByAnimation(0.4f, scaledTime: false);

        // Time is frozen after both reveals have started. The 60 frames make 0.6 s of real time,
        // more than the 0.4 s reveal, so only the label that ignores the time scale finishes.
        host.Time.TimeScale = 0;
        Run(host, 60);

        Assert.Equal(0, scaled.MaxVisibleCharacters);
        Assert.Equal(4, real.MaxVisibleCharacters);
    }

    [Fact]
    public void A_text_cut_short_mid_reveal_ends_the_reveal_instead_of_counting_on()
    {
        var (host, label) = LabelOnCanvas("ABCDEFGH");
        label.ShowTextCharacterByAnimation(0.8f, scaledTime: true);
        // Eight characters in 0.8 s is 0.1 s each, so about five are visible when the text shrinks
        // to two.
        Run(host, 55);
        label.Text = "AB";
        Run(host, 100);

        // The count may stay above the new length, which hides nothing, so a range is accepted.
        // What matters is that it has settled and does not move during another second.
        Assert.InRange(label.MaxVisibleCharacters, 2, 6);
        var settled = label.MaxVisibleCharacters;
        Run(host, 100);
        Assert.Equal(settled, label.MaxVisibleCharacters);
    }

    [Fact]
    public void The_world_rect_starts_at_the_drawn_corner_and_scales_the_own_size()
    {
        var host = new EngineHost(new Platform { Screen = new FixedScreen(540, 960) });
        var canvas = Ui.CreateCanvas(host.PersistentScene).SceneObject;
        var rect = Ui.CreateElement(host.PersistentScene, "Box", canvas);
        // With anchors and pivot at zero, the anchored position is the corner of the box measured
        // from the corner of the canvas, which keeps the expected numbers simple.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 200);
        rect.SizeDelta = new Vector2(300, 50);

        var world = rect.GetWorldRect(new Vector2(2, 0.5f));

        // Half-size screen: the canvas draws at half scale, the corner lands at half the reference position.
        Assert.Equal(50f, world.X, 3);
        Assert.Equal(100f, world.Y, 3);
        // The size comes from the element itself times the given scale, 300 by 2 and 50 by 0.5.
        // Unlike the corner, it is not halved by the canvas.
        Assert.Equal(600f, world.Width, 3);
        Assert.Equal(25f, world.Height, 3);
    }
}
