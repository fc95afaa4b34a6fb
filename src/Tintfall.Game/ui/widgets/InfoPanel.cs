using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A pop-up that grows in when shown and shrinks away at the next tap released outside it (and outside any
/// blind spot). The press that opened it does not count: its release is waited out first.
/// </summary>
public sealed class InfoPanel : Component
{
    private const float ScaleDuration = 0.2f;

    /// <summary>Where a tap does not hide the panel (authored; more can be added).</summary>
    internal List<RectTransform> _blindSpotTransforms = new();
    internal Label? _text;
    /// <summary>Scale on real time, so the panel works while the game is paused (authored).</summary>
    internal bool _unscaledTime;

    private Tween? _scaleTween;

    public bool IsVisible { get; private set; }

    public string Text
    {
        get => _text?.Text ?? "";
        set
        {
            if (_text is not null) _text.Text = value;
        }
    }

    public void Show()
    {
        if (IsVisible) return;
        IsVisible = true;
        ScaleTo(1f);
        if (!PointerHeld()) CheckForHide();
        else PointerWatch.WaitForRelease(this);
    }

    public void Hide()
    {
        if (!IsVisible) return;
        IsVisible = false;
        ScaleTo(0f);
    }

    public void Toggle()
    {
        if (IsVisible) Hide();
        else Show();
    }

    /// <summary>Hides the panel at the first release outside every blind spot, from the next frame on.</summary>
    public void CheckForHide() => PointerWatch.WaitForTapOutside(this);

    public void AddBlindSpots(RectTransform[] rects) => _blindSpotTransforms.AddRange(rects);

    private void ScaleTo(float scale)
    {
        _scaleTween?.Kill();
        _scaleTween = Transform.ScaleTo(scale, ScaleDuration).SetUnscaled(_unscaledTime);
    }

    private bool PointerHeld()
    {
        var input = Input;
        if (input.TouchCount > 0)
        {
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
            return false;
        }
        return input.GetMouseButton(MouseButton.Left);
    }

    private bool PointerReleased()
    {
        var input = Input;
        if (input.TouchCount > 0) return input.Touches[0].Phase is TouchPhase.Ended;
        return input.GetMouseButtonUp(MouseButton.Left);
    }

    private bool InBlindSpot()
    {
        var point = Input.PrimaryPointer;
        foreach (var spot in _blindSpotTransforms)
            if (spot is { IsDestroyed: false } && spot.ScreenRect.Contains(point)) return true;
        return false;
    }

    /// <summary>One frame-by-frame watch of the pointer, ended with the panel.</summary>
    private sealed class PointerWatch : FrameWatch
    {
        private readonly InfoPanel _panel;
        private readonly bool _forRelease;
        private readonly long _startFrame;

        private PointerWatch(InfoPanel panel, bool forRelease)
        {
            _panel = panel;
            _forRelease = forRelease;
            _startFrame = panel.Time.FrameCount;
        }

        public static void WaitForRelease(InfoPanel panel) => Begin(panel, forRelease: true);

        public static void WaitForTapOutside(InfoPanel panel) => Begin(panel, forRelease: false);

        private static void Begin(InfoPanel panel, bool forRelease) =>
            new PointerWatch(panel, forRelease).Start(panel.Scene.Host.Clock.Frames).AddTo(panel);

        protected override bool Tick()
        {
            if (_panel.IsDestroyed) return false;
            if (_forRelease)
            {
                if (_panel.PointerHeld()) return true;
                _panel.CheckForHide();
                return false;
            }
            // A release in the frame the watch began is the one that opened the panel.
            if (_panel.Time.FrameCount == _startFrame) return true;
            if (!_panel.PointerReleased() || _panel.InBlindSpot()) return true;
            _panel.Hide();
            return false;
        }
    }
}
