using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Shows the frame rate in its label, at most twice per second of game time (and not at all while the game
/// is paused by a time scale of 0): one over the last frame's real duration, rounded half to even.
/// </summary>
public sealed class FPSTextDisplay : Component, IUpdatable
{
    public const float UpdatePeriod = 0.5f;

    // Rates a screen actually shows, made once, so the display costs no allocation while it runs.
    private static readonly string[] Numbers = Enumerable.Range(0, 1001).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private Label? _fpsDisplay;
    private float _calcTime;

    protected override void Start() => _fpsDisplay = GetComponent<Label>();

    public void Update()
    {
        float now = (float)Time.TimeSinceStart;
        if (now - _calcTime < UpdatePeriod) return;
        _calcTime = now;
        float frame = Time.UnscaledDeltaTime;
        if (_fpsDisplay is null || frame <= 0) return;
        double fps = Math.Round(1.0 / frame, MidpointRounding.ToEven);
        int shown = (int)Math.Min(fps, int.MaxValue);
        _fpsDisplay.Text = shown < Numbers.Length ? Numbers[shown] : shown.ToString(CultureInfo.InvariantCulture);
    }
}
