using Tintfall.Engine;

namespace Tintfall;

/// <summary>The objects the city scene starts with: the authored city with its camera rig, and its screen.</summary>
public static class CityScene
{
    public static void Build(Scene scene)
    {
        var content = scene.Resources.Load<CityContent>(CityContentLoader.ResourcePath);
        CityBuilder.Build(scene, content);
        CityScreenLayout.Build(scene);
    }
}
