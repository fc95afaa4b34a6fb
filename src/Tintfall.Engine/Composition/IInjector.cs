namespace Tintfall.Engine;

/// <summary>Fills the [Inject] fields of the components of a freshly built object tree.</summary>
public interface IInjector
{
    void InjectTree(SceneObject root);
    void Inject(object target);
}

/// <summary>Marks a field or property that the scene's composition root fills by its type.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    public bool Optional { get; init; }
}
