using Tintfall.Engine;

namespace Tintfall;

public static class SceneObjectExtensions
{
    /// <summary>Puts the object and every descendant, at any depth, on the rendering layer.</summary>
    public static void ChangeLayerWithChildren(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) children[i].ChangeLayerWithChildren(layer);
    }
}
