using R3;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Stateless filters over value streams; each forwards some values in order and ends with its source.</summary>
public static class ObservableExtensions
{
    public static Observable<T> SkipNull<T>(this Observable<T?> source) where T : class =>
        source.Where(static v => v is not null)!;

    public static Observable<T> WhereEquals<T>(this Observable<T> source, T item) =>
        source.Where(item, static (v, it) => EqualityComparer<T>.Default.Equals(v, it));

    public static Observable<T> WhereNotEquals<T>(this Observable<T> source, T item) =>
        source.Where(item, static (v, it) => !EqualityComparer<T>.Default.Equals(v, it));

    /// <summary>The non-null values of an observable value, starting with its current one if that is not null.</summary>
    public static Observable<T> SkipNull<T>(this ObservableValue<T?> source) where T : class => source.AsObservable().SkipNull();

    public static Observable<T> WhereEquals<T>(this ObservableValue<T> source, T item) => source.AsObservable().WhereEquals(item);

    public static Observable<T> WhereNotEquals<T>(this ObservableValue<T> source, T item) => source.AsObservable().WhereNotEquals(item);

    public static Observable<T> SkipNull<T>(this EventStream<T?> source) where T : class => source.AsObservable().SkipNull();
}
