using R3;

namespace Tintfall.Engine;

/// <summary>
/// Holds a value and notifies subscribers when it is set to a different value;
/// a new subscriber receives the current value at once.
/// </summary>
public sealed class ObservableValue<T> : IDisposable
{
    private readonly ReactiveProperty<T> _property;

    public ObservableValue(T initial = default!) => _property = new ReactiveProperty<T>(initial);

    public T Value
    {
        get => _property.Value;
        set => _property.Value = value;
    }

    public Subscription Subscribe(Action<T> onValue) => new(_property.Subscribe(onValue));

    public Observable<T> AsObservable() => _property;

    public void Dispose() => _property.Dispose();

    public override string ToString() => $"{Value}";

    public static implicit operator T(ObservableValue<T> v) => v.Value;
}
