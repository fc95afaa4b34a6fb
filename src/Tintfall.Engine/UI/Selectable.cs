namespace Tintfall.Engine;

/// <summary>
/// Base of the interactive widgets: an interactable flag and a pressed state that the renderer sees as a tint
/// of the widget's graphics and a scale about its pivot.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private float _pressedScale = 0.95f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && _pressed) Scene.Ui.CancelPress(this);
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Multiplies the colours of the widget's graphics while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>Multiplies the colours of the widget's graphics while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale about the pivot while pressed.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set { _pressedScale = value; if (_pressed) ApplyScale(); }
    }

    /// <summary>The tint the current state gives the widget's graphics.</summary>
    public Color StateTint => !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent(new RectTransform());

    bool IPointerHandler.AcceptsPointer => _interactable && IsActiveAndEnabled;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        SetPressed(true);
        Pressed(e);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        SetPressed(false);
        Released(e);
    }

    void IPointerHandler.OnPointerClick(PointerEvent e)
    {
        if (_interactable) Clicked(e);
    }

    void IPointerHandler.OnDrag(PointerEvent e) => Dragged(e);

    void IPointerHandler.OnPointerCancel()
    {
        SetPressed(false);
        Cancelled();
    }

    protected virtual void Pressed(PointerEvent e) { }
    protected virtual void Released(PointerEvent e) { }
    protected virtual void Clicked(PointerEvent e) { }
    protected virtual void Dragged(PointerEvent e) { }
    protected virtual void Cancelled() { }

    protected internal override void OnDisable()
    {
        if (_pressed) Scene.Ui.CancelPress(this);
    }

    private void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        ApplyScale();
    }

    private void ApplyScale()
    {
        if (SceneObject.GetComponent<RectTransform>() is { } rt) rt.StateScale = _pressed ? _pressedScale : 1f;
    }
}
