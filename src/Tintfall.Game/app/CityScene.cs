using Tintfall.Engine;

namespace Tintfall;

/// <summary>The objects the city scene starts with.</summary>
public static class CityScene
{
    public static void Build(Scene scene)
    {
    }
}
