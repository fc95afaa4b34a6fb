/*
 * Checks two helpers that work on a tree of scene objects: one sets a layer on an object and its
 * descendants, the other destroys the children of a transform. Each test builds a small tree of
 * its own in the persistent scene of a new host, so nothing carries over between them.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class SceneTreeExtensionsTests
{
    [Fact]
    public void Changing_the_layer_reaches_every_descendant_and_nothing_else()
    {
        var host = new EngineHost();
        var scene = host.PersistentScene;
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        var grandChild = scene.CreateObject("grandchild", child);
        var sibling = scene.CreateObject("sibling");
        var lone = scene.CreateObject("lone");

        root.ChangeLayerWithChildren(5);
        lone.ChangeLayerWithChildren(3);

        // The sibling keeps layer 0 because it lies outside the changed tree, and the childless
        // object shows that the helper also works on a leaf.
        Assert.Equal([5, 5, 5, 0, 3], new[] { root.Layer, child.Layer, grandChild.Layer, sibling.Layer, lone.Layer });
    }

    [Fact]
    public void Clearing_children_destroys_them_at_the_end_of_the_frame_and_keeps_the_parent()
    {
        var host = new EngineHost();
        var scene = host.PersistentScene;
        var parent = scene.CreateObject("parent");
        var a = scene.CreateObject("a", parent);
        var b = scene.CreateObject("b", parent);
        scene.CreateObject("grandchild", a);

        parent.Transform.ClearChildrenFromTransform();

        // Destruction is deferred: both children are marked at once but stay in the list until the
        // frame is stepped. Code that reads Children straight after clearing must expect to see
        // them still.
        Assert.Equal(2, parent.Children.Count);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        host.Step(1 / 60f);
        Assert.Empty(parent.Children);
        Assert.False(parent.IsDestroyed);
    }
}
