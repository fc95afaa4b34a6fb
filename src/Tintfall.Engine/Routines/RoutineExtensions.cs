using System.Collections;

namespace Tintfall.Engine;

public static class RoutineExtensions
{
    /// <summary>Starts a routine on the component's scene, owned by its object: it stops when the object is destroyed.</summary>
    public static Routine StartRoutine(this Component component, IEnumerator routine) =>
        component.Scene.Routines.Start(routine, component.SceneObject);
}
