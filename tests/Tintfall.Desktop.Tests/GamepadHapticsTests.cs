/*
 * Checks which gamepad GamepadHaptics drives and how strongly, with two delegates in place of
 * hardware: one says whether a pad is connected, the other records the pulse in _pulses. xUnit
 * makes a new instance for each test, so the list starts empty.
 */
namespace Tintfall.Desktop.Tests;

public class GamepadHapticsTests
{
    private readonly List<(int Pad, float Left, float Right, float Seconds)> _pulses = new();

    private GamepadHaptics WithPads(params int[] connected) =>
        new(pad => connected.Contains(pad), (pad, l, r, s) => _pulses.Add((pad, l, r, s)));

    [Fact]
    public void Pulses_go_to_the_first_connected_gamepad_short_and_light()
    {
        // Pad 0 is not connected here, so pad 1 is the first one found.
        var haptics = WithPads(1, 2);

        haptics.LightImpact();
        haptics.Success();

        Assert.Equal(2, _pulses.Count);
        Assert.All(_pulses, p => Assert.Equal(1, p.Pad));
        Assert.All(_pulses, p => Assert.InRange(p.Seconds, 0.01f, 0.2f));
        Assert.All(_pulses, p => Assert.InRange(p.Left, 0.05f, 0.6f));
        Assert.True(_pulses[0].Left < _pulses[1].Left, "a light impact is lighter than a success pulse");
    }

    [Fact]
    public void Nothing_rumbles_while_switched_off_or_without_a_gamepad()
    {
        var off = WithPads(0);
        off.Enabled = false;
        off.LightImpact();
        off.Success();

        var noPad = WithPads();
        noPad.LightImpact();
        noPad.Success();

        Assert.Empty(_pulses);
        // Switching the same object back on shows that Enabled, and not a missing pad, kept it
        // silent.
        off.Enabled = true;
        off.LightImpact();
        Assert.Single(_pulses);
    }
}
