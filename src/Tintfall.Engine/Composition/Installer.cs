namespace Tintfall.Engine;

/// <summary>A service that wants one call once its composition root has been built.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>
/// A composition root: <see cref="InstallBindings"/> names the services of the root, in order. Every bound class
/// gets one object per root, which answers for the class itself and for every interface it implements.
/// </summary>
public abstract class Installer
{
    private readonly List<Binding> _bindings = new();

    internal IReadOnlyList<Binding> Bindings => _bindings;

    public abstract void InstallBindings();

    /// <summary>Binds a class to itself and all its interfaces, one object per root.</summary>
    protected void Bind<TService>() where TService : class => _bindings.Add(new Binding(typeof(TService), null));

    /// <summary>Binds an existing object to its class and all its interfaces.</summary>
    protected void BindInstance<TService>(TService instance) where TService : class =>
        _bindings.Add(new Binding(instance.GetType(), instance));

    internal sealed record Binding(Type Type, object? Instance);
}
