using Tintfall.Engine;

namespace Tintfall;

/// <summary>The objects the game scene starts with (the board itself comes from the level loader).</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        GameView.Build(scene);
    }
}
