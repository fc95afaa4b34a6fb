using Tintfall.Engine;

namespace Tintfall;

/// <summary>The floor under the lowest row of cubes.</summary>
public sealed class Ground : Component
{
    public const string TagName = "Ground";

    private MeshRenderer? _renderer;

    /// <summary>Whether the ground's body is drawn at all; nothing in play depends on it.</summary>
    public bool IsVisible => _renderer is { IsActiveAndEnabled: true };

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();
}
