namespace Tintfall.Engine;

/// <summary>The physics of one scene, in the plane z = 0.</summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public void Step(float dt) { }
}
