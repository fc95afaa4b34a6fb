using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Autofac;
using Autofac.Builder;
using Microsoft.Extensions.Logging;

namespace Tintfall.Engine;

/// <summary>
/// One composition root over an Autofac lifetime scope. A scene root is a child of the application root and
/// falls back to it for anything it does not bind; the parent never sees the child's services.
/// </summary>
public sealed class DiContainer : IInjector, IDisposable
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> InjectMembers = new();

    private readonly List<Type> _order = new();
    private readonly HashSet<Type> _bound = new();
    private readonly List<object> _created = new();
    private ILifetimeScope _scope = null!;
    private bool _disposed;

    private DiContainer(DiContainer? parent, Scene scene)
    {
        Parent = parent;
        Scene = scene;
    }

    public DiContainer? Parent { get; }

    /// <summary>The scene into which this root instantiates templates.</summary>
    public Scene Scene { get; }

    public bool IsDisposed => _disposed;

    /// <summary>Bound classes in binding order.</summary>
    public IReadOnlyList<Type> BoundTypes => _order;

    public static DiContainer CreateRoot(EngineHost host, Installer installer)
    {
        var c = new DiContainer(null, host.PersistentScene);
        installer.InstallBindings();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(host).ExternallyOwned();
        builder.RegisterInstance(host.Time).ExternallyOwned();
        builder.RegisterInstance(host.Input).ExternallyOwned();
        builder.RegisterInstance(host.Resources).ExternallyOwned();
        builder.RegisterInstance(host.Scenes).ExternallyOwned();
        builder.RegisterInstance(host.Clock).ExternallyOwned();
        builder.RegisterInstance(host.Platform).ExternallyOwned();
        builder.Register(_ => host.Platform.Audio).As<IAudioOutput>().ExternallyOwned();
        builder.Register(_ => host.Platform.Haptics).As<IHaptics>().ExternallyOwned();
        builder.Register(_ => host.Platform.Screen).As<IScreen>().ExternallyOwned();
        builder.Register(_ => host.Platform.FrameRate).As<IFrameRate>().ExternallyOwned();
        builder.Register(_ => host.Platform.Urls).As<IUrlOpener>().ExternallyOwned();
        builder.Register(_ => host.Platform.Clipboard).As<IClipboard>().ExternallyOwned();
        builder.Register(_ => host.Platform.Text).As<ITextMeasurer>().ExternallyOwned();
        builder.RegisterInstance(host.LoggerFactory).As<ILoggerFactory>().ExternallyOwned();
        // A logger per category, made without the expression compiling that Autofac's constructor activators do.
        builder.RegisterGeneric((_, types) => Activator.CreateInstance(typeof(Logger<>).MakeGenericType(types), host.LoggerFactory)!)
            .As(typeof(ILogger<>)).SingleInstance();
        c.Register(builder, installer, host.PersistentScene);
        c._scope = builder.Build();
        host.PersistentScene.Injector = c;
        return c;
    }

    /// <summary>Builds a scene root under this one. Its services are created on first use.</summary>
    public DiContainer CreateChild(Installer? installer, Scene scene)
    {
        var c = new DiContainer(this, scene);
        installer?.InstallBindings();
        c._scope = _scope.BeginLifetimeScope(b =>
        {
            if (installer is not null) c.Register(b, installer, scene);
            else c.RegisterSelf(b, scene);
        });
        scene.Injector = c;
        return c;
    }

    private void Register(ContainerBuilder b, Installer installer, Scene scene)
    {
        RegisterSelf(b, scene);
        foreach (var binding in installer.Bindings)
        {
            if (!_bound.Add(binding.Type)) throw new InvalidOperationException($"{binding.Type.Name} is bound twice in one root.");
            _order.Add(binding.Type);
            if (binding.Instance is { } instance)
            {
                b.RegisterInstance(instance).AsSelf().AsImplementedInterfaces().ExternallyOwned();
                _created.Add(instance);
            }
            else
            {
                var type = binding.Type;
                var registration = RegistrationBuilder.ForDelegate(type, (context, _) => Activate(type, context))
                    .As(Contracts(type)).SingleInstance().ExternallyOwned()
                    .OnActivated(e => { lock (_created) _created.Add(e.Instance); });
                b.RegisterComponent(RegistrationBuilder.CreateRegistration(registration));
            }
        }
    }

    /// <summary>The class itself and every interface it implements but the disposal ones.</summary>
    private static Type[] Contracts(Type type)
    {
        var interfaces = type.GetInterfaces();
        var contracts = new List<Type>(interfaces.Length + 1) { type };
        foreach (var i in interfaces)
            if (i != typeof(IDisposable) && i != typeof(IAsyncDisposable)) contracts.Add(i);
        return contracts.ToArray();
    }

    /// <summary>
    /// Makes a bound class through its public constructor with the most parameters that can all be given, each one
    /// resolved from the root or, when nothing is bound for it, its default value.
    /// </summary>
    private static object Activate(Type type, IComponentContext context)
    {
        var constructors = type.GetConstructors();
        ConstructorInfo? chosen = null;
        int chosenLength = -1;
        bool tied = false;
        foreach (var constructor in constructors)
        {
            var parameters = constructor.GetParameters();
            if (parameters.Length < chosenLength) continue;
            // With one constructor there is nothing to choose: a parameter that cannot be given fails below.
            if (constructors.Length > 1 && !parameters.All(p => p.HasDefaultValue || context.IsRegistered(p.ParameterType))) continue;
            tied = parameters.Length == chosenLength;
            chosen = constructor;
            chosenLength = parameters.Length;
        }
        if (chosen is null) throw new InvalidOperationException($"{type.Name} has no public constructor whose parameters are all bound.");
        if (tied) throw new InvalidOperationException($"{type.Name} has two public constructors of {chosenLength} parameters that could be used.");
        var needed = chosen.GetParameters();
        var arguments = new object?[needed.Length];
        for (int i = 0; i < needed.Length; i++)
        {
            if (context.TryResolve(needed[i].ParameterType, out var value)) arguments[i] = value;
            else if (needed[i].HasDefaultValue) arguments[i] = needed[i].DefaultValue;
            else throw new InvalidOperationException($"{type.Name}: nothing is bound for its {needed[i].ParameterType.Name} {needed[i].Name}.");
        }
        return chosen.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }

    private void RegisterSelf(ContainerBuilder b, Scene scene)
    {
        b.RegisterInstance(this).As<DiContainer>().As<IInjector>().ExternallyOwned();
        b.RegisterInstance(scene).ExternallyOwned();
    }

    public T Resolve<T>() where T : notnull => _scope.Resolve<T>();

    public object Resolve(Type type) => _scope.Resolve(type);

    public bool TryResolve(Type type, out object? instance) => _scope.TryResolve(type, out instance);

    /// <summary>Calls Initialize on each initializable bound service, in binding order.</summary>
    public void InitializeAll()
    {
        foreach (var type in _order)
        {
            if (!typeof(IInitializable).IsAssignableFrom(type)) continue;
            ((IInitializable)_scope.Resolve(type)).Initialize();
        }
    }

    /// <summary>Disposes the disposable services this root created, in binding order, then the root itself.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        List<object> created;
        lock (_created) created = new List<object>(_created);
        foreach (var type in _order)
        {
            if (!typeof(IDisposable).IsAssignableFrom(type)) continue;
            var instance = created.Find(o => o.GetType() == type);
            try
            {
                (instance as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                // One faulty service must not keep the others, or the scene, from being torn down.
                Scene.Host.LoggerFactory.CreateLogger("DiContainer").LogError(e, "{Service}.Dispose failed", type.Name);
            }
        }
        _scope.Dispose();
    }

    public SceneObject Instantiate(Template template, SceneObject? parent = null, Vector3? position = null) =>
        Scene.Instantiate(template, parent, position);

    /// <summary>Instantiates the template registered at a resource path; null if there is none.</summary>
    public SceneObject? Instantiate(string resourcePath, SceneObject? parent = null, Vector3? position = null) =>
        Scene.Resources.Load<Template>(resourcePath) is { } t ? Scene.Instantiate(t, parent, position) : null;

    public void InjectTree(SceneObject root)
    {
        foreach (var c in root.Components) Inject(c);
        foreach (var child in root.Children) InjectTree(child);
    }

    public void Inject(object target)
    {
        foreach (var member in InjectMembers.GetOrAdd(target.GetType(), FindInjectMembers))
        {
            var optional = member.GetCustomAttribute<InjectAttribute>()!.Optional;
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            if (!_scope.TryResolve(type, out var value))
            {
                if (optional) continue;
                throw new InvalidOperationException($"{target.GetType().Name}.{member.Name}: nothing is bound for {type.Name}.");
            }
            if (member is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
    }

    private static MemberInfo[] FindInjectMembers(Type type)
    {
        var list = new List<MemberInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            list.AddRange(t.GetFields(flags).Where(f => f.IsDefined(typeof(InjectAttribute))));
            list.AddRange(t.GetProperties(flags).Where(p => p.IsDefined(typeof(InjectAttribute)) && p.CanWrite));
        }
        return list.ToArray();
    }
}
