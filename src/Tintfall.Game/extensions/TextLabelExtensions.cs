using Tintfall.Engine;

namespace Tintfall;

public static class TextLabelExtensions
{
    /// <summary>
    /// Reveals the label's text one character at a time so that the whole text shows after about
    /// <paramref name="duration"/> seconds, on game time (<paramref name="scaledTime"/>) or real time. The label's
    /// text itself is left alone; only its visible-character count moves. Returns at once.
    /// </summary>
    public static void ShowTextCharacterByAnimation(this Label label, float duration, bool scaledTime)
    {
        var length = label.Text.Length;
        if (length == 0)
        {
            // Nothing to reveal: keep everything visible, so text set later is not hidden for good.
            label.MaxVisibleCharacters = -1;
            return;
        }
        label.MaxVisibleCharacters = 0;
        var period = duration / length;
        Subscription? timer = null;
        timer = Timers.Interval(label.Scene.Host.Clock, period, () =>
        {
            // The target is the text's length at each tick, so a text changed mid-reveal is revealed to its new end;
            // a text that became shorter than what is already shown ends the reveal rather than counting forever.
            if (label.IsDestroyed || label.MaxVisibleCharacters >= label.Text.Length)
            {
                timer?.Dispose();
                return;
            }
            label.MaxVisibleCharacters++;
        }, realTime: !scaledTime);
    }
}
