using System.Numerics;

namespace Tintfall.Engine.Tests.UI;

/// <summary>A device inside the loop (the demo player is one) writes input that the frame reads like a real device's.</summary>
public class InputSourceTests
{
    private sealed class Clicker(Vector2 at) : IInputSource
    {
        public bool Armed;
        public int Fed;

        public void Feed(InputState input)
        {
            Fed++;
            if (!Armed) return;
            Armed = false;
            input.PressMouse(MouseButton.Left, at);
            input.ReleaseMouse(MouseButton.Left, at);
        }
    }

    [Fact]
    public void A_click_fed_at_the_start_of_a_frame_reaches_the_button_in_that_frame_and_stops_when_the_source_is_removed()
    {
        using var ui = new UiFixture(540, 960);
        var (log, _) = UiFixture.Recorded(ui.Button("Play", new(540, 960), new(400, 140)));
        var source = new Clicker(new Vector2(270, 480)) { Armed = true };
        ui.Host.AddInputSource(source);
        ui.Host.AddInputSource(source);

        ui.Host.Step(1f / 60f);
        Assert.Equal(new[] { "down", "up", "click" }, log);
        Assert.Equal(1, source.Fed);

        // The host clears the frame's edges as usual; a removed source is no longer asked.
        ui.Input.BeginFrame();
        ui.Host.RemoveInputSource(source);
        source.Armed = true;
        ui.Frame();
        Assert.Equal(3, log.Count);
        Assert.Equal(1, source.Fed);
    }
}
