using Tintfall.Testing;

namespace Tintfall.Engine.Tests;

public class FrameAllocationTests
{
    private sealed class Spinner : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public float Angle;
        public void Update() => Angle += Time.DeltaTime;
        public void FixedUpdate() => Angle -= 0.001f;
        public void LateUpdate() => Transform.LocalPosition = new System.Numerics.Vector3(Angle, 0, 0);
    }

    [Fact]
    public void A_steady_state_frame_allocates_nothing()
    {
        using var host = new EngineHost { RethrowComponentExceptions = true };
        var scene = host.PersistentScene;
        for (int i = 0; i < 200; i++) scene.CreateObject("o").AddComponent<Spinner>();
        host.RunFrames(30);

        var windows = AllocationWindows.UntilClean(() => host.RunFrames(120));

        Assert.True(windows[^1] == 0, $"every window of 120 frames allocated: {string.Join(", ", windows)} bytes");
    }
}
