using Tintfall.Engine;

namespace Tintfall;

/// <summary>A button that stays selected once clicked, or flips on every click when deselection is allowed.</summary>
public class SelectableButton : Component
{
    /// <summary>The button clicked (authored).</summary>
    protected internal Button? _button;
    /// <summary>Whether a click on a selected button deselects it (authored).</summary>
    protected internal bool _allowDeselection;

    public EventStream OnClick { get; } = new();

    public ObservableValue<bool> IsSelected { get; set; } = new(false);

    /// <summary>The selection before the last change.</summary>
    public bool WasSelected { get; private set; }

    /// <summary>Start-up wiring; derived buttons may wire more.</summary>
    protected override void Start()
    {
        _button ??= GetComponent<Button>();
        _button?.OnClick.Subscribe(Click).AddTo(this);
    }

    public void Click()
    {
        SetSelected(!_allowDeselection || !IsSelected.Value);
        OnClick.Fire();
    }

    public void SetSelected(bool selected)
    {
        WasSelected = IsSelected.Value;
        IsSelected.Value = selected;
    }
}
