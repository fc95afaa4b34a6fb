namespace Tintfall.Engine;

/// <summary>A handle whose disposal ends a subscription, timer or repeated callback. Disposing twice is harmless.</summary>
public sealed class Subscription : IDisposable
{
    private IDisposable? _inner;

    public Subscription(IDisposable? inner) => _inner = inner;

    public bool IsDisposed => _inner is null;

    public void Dispose() => Interlocked.Exchange(ref _inner, null)?.Dispose();

    /// <summary>Ends this subscription when the object is destroyed.</summary>
    public Subscription AddTo(SceneObject owner)
    {
        owner.AddDisposable(this);
        return this;
    }

    public Subscription AddTo(Component owner) => AddTo(owner.SceneObject);

    public Subscription AddTo(ICollection<IDisposable> bag)
    {
        bag.Add(this);
        return this;
    }
}
