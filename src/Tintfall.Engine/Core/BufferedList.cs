namespace Tintfall.Engine;

/// <summary>
/// A list whose additions and removals wait for <see cref="Apply"/>, so that iterating it never sees a
/// half-changed list. Applying allocates nothing once the backing arrays have grown.
/// </summary>
public sealed class BufferedList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly List<T> _toAdd = new();
    private readonly List<T> _toRemove = new();

    public List<T> Items => _items;
    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_toRemove.Remove(item)) _toAdd.Add(item);
    }

    public void Remove(T item)
    {
        if (!_toAdd.Remove(item)) _toRemove.Add(item);
    }

    public void Apply()
    {
        if (_toRemove.Count > 0)
        {
            foreach (var r in _toRemove) _items.Remove(r);
            _toRemove.Clear();
        }
        if (_toAdd.Count > 0)
        {
            _items.AddRange(_toAdd);
            _toAdd.Clear();
        }
    }

}
