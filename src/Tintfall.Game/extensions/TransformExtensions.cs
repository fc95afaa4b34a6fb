using Tintfall.Engine;

namespace Tintfall;

public static class TransformExtensions
{
    /// <summary>
    /// Destroys every direct child. Destruction waits for the end of the frame, so until then the children
    /// are still there (flagged as destroyed).
    /// </summary>
    public static void ClearChildrenFromTransform(this Transform node)
    {
        var children = node.SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Destroy();
    }
}
