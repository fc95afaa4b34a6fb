/*
 * Turns a press or drag along a rect into a number between two bounds and shows it through an
 * optional fill image and handle. SetFromPointer makes the pointer position a fraction, and
 * NormalizedValue scales that into the Value setter, which clamps, redraws and notifies. Changing
 * either bound goes through the same setter, while SetValueWithoutNotify clamps and redraws
 * silently.
 */
using System.Numerics;

namespace Tintfall.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between two bounds, set by pressing or dragging along the slider's rect.</summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;

    // A knob that shrank under the finger would move the value the finger is setting.
    public Slider() => PressedScale = 1f;

    public EventStream<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Rounds values to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>An image whose fill amount follows the slider (optional).</summary>
    public Image? FillImage { get; set; }

    /// <summary>A knob whose anchors follow the slider along its axis (optional).</summary>
    public RectTransform? Handle { get; set; }

    public float MinValue
    {
        get => _min;
        // Reassigning the value clamps it to the new bound, so this can notify: in 0..10 with the
        // value at 0, a minimum of 3 fires 3.
        set { _min = value; Value = _value; }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            // An unchanged value can still need a redraw: 5 in 0..10 sits at 0.5, but at 0.25 once
            // the maximum is 20.
            if (v == _value) { SyncVisuals(); return; }
            _value = v;
            SyncVisuals();
            OnValueChanged.Fire(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * System.Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        SyncVisuals();
    }

    private float Clamp(float value)
    {
        // Math.Clamp passes NaN through, and NaN never equals itself, so the setter would notify
        // on each assignment.
        if (float.IsNaN(value)) value = _min;
        // Math.Clamp throws if its lower bound exceeds its upper, so reversed bounds are ordered
        // first.
        float lo = System.Math.Min(_min, _max), hi = System.Math.Max(_min, _max);
        var v = System.Math.Clamp(value, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void SyncVisuals()
    {
        var t = NormalizedValue;
        if (FillImage is not null) FillImage.FillAmount = t;
        if (Handle is not null)
        {
            var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
            // Anchors grow rightwards and upwards, so the two opposite directions flip the
            // fraction: 0.25 becomes 0.75.
            var along = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 - t : t;
            var min = Handle.AnchorMin;
            var max = Handle.AnchorMax;
            if (vertical) Handle.SetAnchor(new Vector2(min.X, along), new Vector2(max.X, along));
            else Handle.SetAnchor(new Vector2(along, min.Y), new Vector2(along, max.Y));
        }
    }

    protected override void Pressed(PointerEvent e) => SetFromPointer(e.Position);
    protected override void Dragged(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screenPoint)
    {
        var r = RectTransform.ScreenRect;
        // With the left edge at 100 and a width of 200, x = 150 gives 0.25. A rect without size
        // gives 0, avoiding a division by zero.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (screenPoint.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - screenPoint.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (screenPoint.Y - r.Y) / r.Height : 0,
            _ => r.Height > 0 ? (r.YMax - screenPoint.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }

    protected internal override void OnDestroy() => OnValueChanged.Dispose();
}
