using Tintfall.Engine;

namespace Tintfall;

/// <summary>An on/off switch's look: one child shows while on, another while off.</summary>
public sealed class UiToggle : Component
{
    /// <summary>Shown while off (authored).</summary>
    internal SceneObject? _offContainer;
    /// <summary>Shown while on (authored).</summary>
    internal SceneObject? _onContainer;

    /// <summary>The toggle control of the same element.</summary>
    public Toggle? Toggle { get; set; }

    protected override void Awake()
    {
        Toggle ??= GetComponent<Toggle>();
        if (Toggle is null) return;
        Toggle.OnValueChanged.Subscribe(OnValueChange).AddTo(this);
        OnValueChange(Toggle.IsOn);
    }

    public void OnValueChange(bool value)
    {
        _onContainer?.SetActive(value);
        _offContainer?.SetActive(!value);
    }
}
