namespace Tintfall.Engine;

/// <summary>A pressable widget: pointer down and up as they happen, click on a release over the same button.</summary>
public sealed class Button : Selectable
{
    public EventStream OnClick { get; } = new();
    public EventStream OnPointerDown { get; } = new();
    public EventStream OnPointerUp { get; } = new();

    /// <summary>The button's background, if it has one (set by the builders).</summary>
    public Image? Image { get; set; }

    /// <summary>The button's caption, if it has one (set by the builders).</summary>
    public Label? Label { get; set; }

    /// <summary>
    /// Acts as a click from the keyboard or a gamepad: fires <see cref="OnClick"/> if the button could be clicked
    /// now (interactable, active, and in an interactable group); false if it could not.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !Scene.Ui.IsInteractable(this)) return false;
        OnClick.Fire();
        return true;
    }

    protected override void Pressed(PointerEvent e) => OnPointerDown.Fire();
    protected override void Released(PointerEvent e) => OnPointerUp.Fire();
    protected override void Cancelled() => OnPointerUp.Fire();
    protected override void Clicked(PointerEvent e) => OnClick.Fire();

    protected internal override void OnDestroy()
    {
        OnClick.Dispose();
        OnPointerDown.Dispose();
        OnPointerUp.Dispose();
    }
}
