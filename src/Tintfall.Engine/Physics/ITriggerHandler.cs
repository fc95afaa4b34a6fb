namespace Tintfall.Engine;

/// <summary>Implemented by components that want to hear when a trigger volume starts overlapping another collider.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
