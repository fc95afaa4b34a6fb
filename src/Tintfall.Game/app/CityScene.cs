using Tintfall.Engine;

namespace Tintfall;

/// <summary>The objects the city scene starts with: the authored city with its camera rig, and its screen.</summary>
public static class CityScene
{
    public static void Build(Scene scene) => Build(scene, scene.Resources.Load<CityContent>(CityContentLoader.ResourcePath));

    /// <summary>
    /// Builds the city once on a throwaway scene whose objects never come to life, on the calling thread: the
    /// first switch to the city then builds with compiled code and loaded types, which saves most of that frame.
    /// </summary>
    public static void WarmUp(EngineHost host, CityContent? content) =>
        new Scene(host, GameApp.CitySceneName).BuildHeldBack(scene => Build(scene, content));

    private static void Build(Scene scene, CityContent? content)
    {
        CityBuilder.Build(scene, content);
        CityScreenLayout.Build(scene);
    }
}
