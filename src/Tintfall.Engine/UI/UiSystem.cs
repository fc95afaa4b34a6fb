using System.Numerics;

namespace Tintfall.Engine;

/// <summary>The interface of one scene: its canvases, pointer events and hit testing.</summary>
public sealed class UiSystem
{
    public UiSystem(Scene scene) => Scene = scene;
    public Scene Scene { get; }
    public void ProcessInput() { }
    public bool HitTest(Vector2 screenPoint) => false;
}
