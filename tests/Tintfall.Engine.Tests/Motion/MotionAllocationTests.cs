using System.Collections;
using System.Numerics;

namespace Tintfall.Engine.Tests.Motion;

public class MotionAllocationTests
{
    [Fact]
    public void Running_tweens_sequences_routines_and_timers_allocate_nothing_per_frame()
    {
        using var host = new EngineHost { RethrowComponentExceptions = true };
        var scene = host.PersistentScene;
        int ticks = 0, frames = 0, resumed = 0;
        for (int i = 0; i < 50; i++)
        {
            var t = scene.CreateObject("o" + i).Transform;
            t.MoveTo(new Vector3(i, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
            scene.Tweens.Sequence()
                .Append(t.ScaleTo(2f, 0.2f))
                .AppendCallback(() => ticks++)
                .Append(t.ScaleTo(1f, 0.2f))
                .SetLoops(-1);
        }
        Timers.Interval(host.Clock, 0.05f, () => ticks++);
        Timers.Interval(host.Clock, 0.05f, () => ticks++, realTime: true);
        Timers.EveryFrame(host.Clock, () => frames++);

        // A kept wait instruction holds no state of its own, so a routine may yield it again and again.
        var wait = Wait.Seconds(0.1f);
        IEnumerator Loop()
        {
            while (true)
            {
                resumed++;
                yield return wait;
            }
        }
        scene.Routines.Start(Loop());
        host.RunFrames(60);

        var windows = AllocationWindows.UntilClean(() => host.RunFrames(240));

        Assert.True(windows[^1] == 0, $"every window of 240 frames allocated: {string.Join(", ", windows)} bytes");
        Assert.Equal(60 + 240 * windows.Count, frames);
        Assert.Equal(1 + (60 + 240 * windows.Count) / 6, resumed); // at the start, then every sixth frame
        Assert.True(ticks > 200);
    }
}
