using Tintfall.Engine;

namespace Tintfall.Testing;

public static class HostFrames
{
    /// <summary>Runs frames of a fixed length, starting each frame's input afresh, as the window's loop does.</summary>
    public static void RunFrames(this EngineHost host, int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step(delta);
            host.Input.BeginFrame();
        }
    }
}
