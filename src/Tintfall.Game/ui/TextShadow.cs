using Tintfall.Engine;

namespace Tintfall;

/// <summary>Keeps a shadow label showing the same text as its label, however often that text changes.</summary>
internal sealed class TextShadow : Component, ILateUpdatable
{
    internal Label? _source;
    private Label? _label;
    private float _alpha;

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        _alpha = _label?.Color.A ?? 0f;
    }

    public void LateUpdate()
    {
        if (_source is null || _label is null || _source.IsDestroyed) return;
        if (!ReferenceEquals(_label.Text, _source.Text)) _label.Text = _source.Text;
        _label.MaxVisibleCharacters = _source.MaxVisibleCharacters;
        // A label faded by itself takes its shadow with it.
        _label.Color = _label.Color.SetAlpha(_alpha * _source.Color.A);
    }
}
