namespace Tintfall.Engine;

/// <summary>
/// Templates and assets by resource path ("Levels/Level 3", "AudioConfig"). Entries may be registered as
/// values or as loaders that run on first use.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    public void Register(string path, object asset)
    {
        _loaders[path] = () => asset;
        _loaded.Remove(path);
    }

    public void RegisterLoader(string path, Func<object?> loader)
    {
        _loaders[path] = loader;
        _loaded.Remove(path);
    }

    public bool Contains(string path) => _loaders.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/> if there is one of that type, else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_loaded.TryGetValue(path, out var asset))
        {
            if (!_loaders.TryGetValue(path, out var loader)) return null;
            asset = loader();
            _loaded[path] = asset;
        }
        return asset as T;
    }

    /// <summary>Every asset of this type whose path lies under the folder ("Levels/").</summary>
    public List<(string Path, T Asset)> LoadAll<T>(string folder) where T : class
    {
        var list = new List<(string, T)>();
        foreach (var path in _loaders.Keys.Order(StringComparer.Ordinal))
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal)) continue;
            if (Load<T>(path) is { } a) list.Add((path, a));
        }
        return list;
    }

    public IEnumerable<string> Paths => _loaders.Keys;
}
