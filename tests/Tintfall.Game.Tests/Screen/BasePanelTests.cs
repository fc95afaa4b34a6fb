/*
 * Checks how BasePanel.SetVisible shows and hides a panel. With a PanelGroup the tap flags switch
 * at once while the alpha moves over frames and the object stays active; without one the object
 * itself is switched on or off. Make builds an engine host with a single panel, and the fade tests
 * step that host at 60 frames a second and read the group in between.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class BasePanelTests
{
    private sealed class TestPanel : BasePanel;

    /// <summary>
    /// Alpha 0 starts the group hidden, with both tap flags off to match; without a group the alpha
    /// is ignored. Component exceptions are rethrown so that an error inside the panel fails the
    /// test.
    /// </summary>
    private static (EngineHost Host, TestPanel Panel, PanelGroup? Group) Make(bool withGroup, float alpha)
    {
        var host = new EngineHost { RethrowComponentExceptions = true };
        var o = Ui.CreateElement(host.PersistentScene, "Panel", null).SceneObject;
        var panel = o.AddComponent<TestPanel>();
        if (withGroup)
        {
            panel._panelGroup = o.AddComponent<PanelGroup>();
            panel._panelGroup.Alpha = alpha;
            panel._panelGroup.Interactable = alpha > 0;
            panel._panelGroup.BlocksRaycasts = alpha > 0;
        }
        return (host, panel, panel._panelGroup);
    }

    /// <summary>
    /// Steps whole frames only. 0.125 s is 7.5 frames, which MathF.Round takes to the even 8, so
    /// two such halves make 16 frames and pass the quarter second.
    /// </summary>
    private static void Step(EngineHost host, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) host.Step(1 / 60f);
    }

    [Fact]
    public void Showing_fades_in_over_a_quarter_second_and_takes_taps_at_once()
    {
        var (host, panel, group) = Make(withGroup: true, alpha: 0);

        panel.SetVisible(true);
        Assert.True(group!.Interactable);
        Assert.True(group.BlocksRaycasts);

        Step(host, 0.125f);
        // Eased out: past the halfway alpha at half time, but not there yet.
        Assert.InRange(group.Alpha, 0.55f, 0.95f);
        Step(host, 0.125f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_a_panel_still_fading_in_stops_taps_at_once_and_fades_out_from_where_it_was()
    {
        var (host, panel, group) = Make(withGroup: true, alpha: 0);
        panel.SetVisible(true);
        Step(host, 0.1f);
        var reached = group!.Alpha;
        Assert.InRange(reached, 0.05f, 0.95f);

        panel.SetVisible(false);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);

        float previous = reached;
        // Fifteen frames of 1/60 s are the full quarter second, so the alpha must be at zero after
        // the loop.
        for (int i = 0; i < 15; i++)
        {
            host.Step(1 / 60f);
            // The fade-in is gone: the alpha only ever falls from the value it had reached.
            Assert.True(group.Alpha <= previous + 1e-5f, $"alpha rose to {group.Alpha} after hiding");
            previous = group.Alpha;
        }
        Assert.Equal(0f, group.Alpha, 3);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_without_a_group_switches_on_and_off_at_once()
    {
        var (_, panel, _) = Make(withGroup: false, alpha: 1);

        panel.SetVisible(false);
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.SetVisible(true);
        Assert.True(panel.SceneObject.ActiveSelf);
    }
}
