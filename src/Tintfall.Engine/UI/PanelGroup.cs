namespace Tintfall.Engine;

/// <summary>
/// Controls a whole subtree of the interface: its alpha multiplies down the tree, a non-interactable group turns
/// its widgets' presses away, and a group that does not block raycasts is invisible to the pointer and to hit tests.
/// A fully transparent group still blocks the pointer unless it is told not to.
/// </summary>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
