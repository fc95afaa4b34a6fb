/*
 * Drives small UI widgets in a live scene and checks what they show. Each test makes its own
 * WidgetFixture, disposed when the test ends, and wires the widget's underscore fields inside the
 * build callback, which runs before the object wakes. It then changes the engine component or
 * calls the widget, and reads back active flags, label text or selection state.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class SimpleWidgetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_toggle_shows_the_matching_container_from_the_start_and_follows_changes(bool startOn)
    {
        using var ui = new WidgetFixture();
        UiToggle widget = null!;
        ui.Build("Switch", o =>
        {
            o.AddComponent<Toggle>().IsOn = startOn;
            widget = o.AddComponent<UiToggle>();
            widget._onContainer = Ui.CreateElement(o.Scene, "On", o).SceneObject;
            widget._offContainer = Ui.CreateElement(o.Scene, "Off", o).SceneObject;
        });

        // Before any frame has run.
        Assert.Equal(startOn, widget._onContainer!.ActiveSelf);
        Assert.Equal(!startOn, widget._offContainer!.ActiveSelf);

        // No frame is stepped between this change and the asserts, so the widget has to swap its
        // containers as soon as the value changes, not on a later update.
        widget.Toggle!.IsOn = !startOn;
        Assert.Equal(!startOn, widget._onContainer.ActiveSelf);
        Assert.Equal(startOn, widget._offContainer.ActiveSelf);
    }

    /// <summary>
    /// The percentage is (value - min) / (max - min), cut down rather than rounded: 0.756 gives 75,
    /// and 19.99 in 10 to 20 is 99.9% of the way yet shows 99, so 100% appears only at the very
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, "0%")]
    [InlineData(0f, 1f, 1f, "100%")]
    [InlineData(0f, 1f, 0.999f, "99%")]
    [InlineData(0f, 1f, 0.756f, "75%")]
    [InlineData(10f, 20f, 19.99f, "99%")]
    [InlineData(-50f, 50f, 0f, "50%")]
    // A slider without a range has no place along it to show.
    [InlineData(5f, 5f, 5f, "0%")]
    public void A_slider_shows_its_place_in_its_range_as_a_truncated_percentage(float min, float max, float value, string shown)
    {
        using var ui = new WidgetFixture();
        Slider slider = null!;
        Label percent = null!;
        ui.Build("Slider", o =>
        {
            slider = o.AddComponent<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            percent = Ui.CreateElement(o.Scene, "Percent", o).SceneObject.AddComponent<Label>();
            o.AddComponent<UiSlider>()._percentsText = percent;
        });
        slider.Value = value;
        ui.Step();
        Assert.Equal(shown, percent.Text);

        // Unlike the first assert, this one follows with no step, so a changed value must reach
        // the label at once.
        slider.Value = min;
        Assert.Equal("0%", percent.Text);
    }

    [Fact]
    public void A_deselectable_button_clicked_twice_ends_unselected_and_a_plain_one_stays_selected()
    {
        using var ui = new WidgetFixture();
        // Returning b relies on Build running the callback before it returns.
        SelectableButton Make(bool allowDeselection)
        {
            SelectableButton b = null!;
            ui.Build("Choice", o =>
            {
                var button = o.AddComponent<Button>();
                b = o.AddComponent<SelectableButton>();
                b._button = button;
                b._allowDeselection = allowDeselection;
            });
            return b;
        }
        var flip = Make(allowDeselection: true);
        var stay = Make(allowDeselection: false);
        ui.Step();
        int stayClicks = 0;
        stay.OnClick.Subscribe(() => stayClicks++);

        flip._button!.OnClick.Fire();
        flip._button.OnClick.Fire();
        for (int i = 0; i < 3; i++) stay._button!.OnClick.Fire();

        // The first click selected this button and the second cleared it, yet WasSelected still
        // holds, so it does not simply mirror IsSelected.
        Assert.False(flip.IsSelected.Value);
        Assert.True(flip.WasSelected);
        Assert.True(stay.IsSelected.Value);
        Assert.True(stay.WasSelected);
        // Clicks on an already selected button are still passed on, hence three and not one.
        Assert.Equal(3, stayClicks);
    }

    [Fact]
    public void Two_of_three_stars_show_three_empty_and_two_filled()
    {
        using var ui = new WidgetFixture();
        StarsContainer stars = null!;
        ui.Build("Stars", o =>
        {
            stars = o.AddComponent<StarsContainer>();
            for (int i = 0; i < 5; i++)
            {
                stars._inactiveStars.Add(Ui.CreateElement(o.Scene, $"Empty{i}", o).SceneObject);
                stars._activeStars.Add(Ui.CreateElement(o.Scene, $"Filled{i}", o).SceneObject);
            }
        });

        // Two filled out of three: empties 0 to 2 show, including those paired with filled stars 0
        // and 1, and slots 3 and 4 show nothing.
        stars.Init(2, 3);

        Assert.Equal([true, true, true, false, false], stars._inactiveStars.Select(s => s.ActiveSelf));
        Assert.Equal([true, true, false, false, false], stars._activeStars.Select(s => s.ActiveSelf));
        // Calling Init again must undo the earlier state both ways: empties 3 and 4 come back and
        // filled 0 and 1 go.
        stars.Init(0, 5);
        Assert.All(stars._inactiveStars, s => Assert.True(s.ActiveSelf));
        Assert.All(stars._activeStars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void A_text_with_mark_keeps_both_labels_the_same()
    {
        using var ui = new WidgetFixture();
        TextWithMark text = null!;
        ui.Build("Title", o =>
        {
            text = o.AddComponent<TextWithMark>();
            text._text = Ui.CreateElement(o.Scene, "Text", o).SceneObject.AddComponent<Label>();
            text._mark = Ui.CreateElement(o.Scene, "Mark", o).SceneObject.AddComponent<Label>();
        });

        text.Text = "BEST 12";

        Assert.Equal("BEST 12", text._text!.Text);
        Assert.Equal("BEST 12", text._mark!.Text);
        Assert.Equal("BEST 12", text.Text);
    }
}
