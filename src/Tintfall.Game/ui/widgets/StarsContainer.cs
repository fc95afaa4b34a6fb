using Tintfall.Engine;

namespace Tintfall;

/// <summary>A row of stars: as many empty stars as the total, as many filled stars as earned.</summary>
public sealed class StarsContainer : Component
{
    /// <summary>The empty stars, in order (authored).</summary>
    internal List<SceneObject> _inactiveStars = new();
    /// <summary>The filled stars, in order (authored).</summary>
    internal List<SceneObject> _activeStars = new();

    public void Init(int activeStars, int totalStars)
    {
        for (int i = 0; i < _inactiveStars.Count; i++) _inactiveStars[i].SetActive(i < totalStars);
        for (int i = 0; i < _activeStars.Count; i++) _activeStars[i].SetActive(i < activeStars);
    }
}
