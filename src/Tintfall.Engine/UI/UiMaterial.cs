namespace Tintfall.Engine;

/// <summary>
/// Named float and colour parameters for an image's look (a shine sweep, a glow strength). The renderer reads the ones
/// it knows; unknown names are simply ignored.
/// </summary>
public sealed class UiMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public string Shader { get; set; } = "default";

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var c) ? c : fallback;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public IReadOnlyDictionary<string, Color> Colors => _colors;
}
