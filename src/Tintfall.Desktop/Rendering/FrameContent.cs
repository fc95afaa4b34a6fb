using Tintfall.Engine;
using EngineCamera = Tintfall.Engine.Camera;

namespace Tintfall.Desktop;

/// <summary>
/// What one frame draws, gathered before any drawing: the camera tagged "MainCamera" of the current scene (else
/// of the persistent one), everything drawable in both scenes' worlds, and both interfaces' draw lists. Needs no
/// window, so the frame's managed allocations can be checked headless; its lists are kept and refilled, so a
/// steady frame allocates nothing once they have grown.
/// </summary>
public sealed class FrameContent
{

    public DrawLists World { get; } = new();
    public List<UiDrawItem> Interface { get; } = new();
    /// <summary>The camera the world is drawn from; null when no loaded scene has one (the interface still draws).</summary>
    public EngineCamera? Camera { get; private set; }

    public void Collect(EngineHost host)
    {
        var current = host.Scenes.Current;
        Camera = FindMainCamera(current) ?? FindMainCamera(host.PersistentScene);
        World.Clear();
        if (Camera is not null)
        {
            // A scene still covered by its load lends the backdrop its camera, so the bands beside the play area
            // already have the colours of the frame that shows it, but none of its world is drawn yet.
            if (current is { IsCovered: false }) World.Gather(current);
            World.Gather(host.PersistentScene);
        }
        UiSystem.CollectDrawList(host, Interface);
    }

    public static EngineCamera? FindMainCamera(Scene? scene)
    {
        if (scene is null || scene.IsUnloaded) return null;
        var obj = scene.FindWithTag(EngineCamera.MainTag);
        var camera = obj?.GetComponent<EngineCamera>();
        return camera is { Enabled: true, IsDestroyed: false } ? camera : null;
    }
}
