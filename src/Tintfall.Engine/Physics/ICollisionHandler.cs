namespace Tintfall.Engine;

/// <summary>
/// Implemented by components that want to hear when their collider (or a collider of their rigidbody)
/// starts touching another solid collider. Called after the step has resolved the contact.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
