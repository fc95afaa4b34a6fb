using R3;

namespace Tintfall.Engine;

/// <summary>An event source fired with a payload; it holds no value.</summary>
public sealed class EventStream<T> : IDisposable
{
    private readonly Subject<T> _subject = new();

    public void Fire(T payload) => _subject.OnNext(payload);

    public Subscription Subscribe(Action<T> onEvent) => new(_subject.Subscribe(onEvent));

    public Observable<T> AsObservable() => _subject;

    public void Dispose() => _subject.Dispose();
}

/// <summary>An event source fired without a payload.</summary>
public sealed class EventStream : IDisposable
{
    private readonly Subject<Unit> _subject = new();

    public void Fire() => _subject.OnNext(Unit.Default);

    public Subscription Subscribe(Action onEvent) => new(_subject.Subscribe(_ => onEvent()));

    public Observable<Unit> AsObservable() => _subject;

    public void Dispose() => _subject.Dispose();
}
