namespace Tintfall.Engine;

/// <summary>
/// Templates and assets by resource path ("Levels/Level 3", "AudioConfig"). Entries may be registered as
/// values or as loaders that run on first use, and a folder's entries all at once by a loader that runs the first
/// time anything in the folder is asked for.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);
    private readonly List<(string Folder, Func<IEnumerable<(string Path, object Asset)>> Entries)> _folders = new();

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

    /// <summary>
    /// Registers the entries of a folder whose paths are known only once <paramref name="entries"/> has run (files
    /// still being read elsewhere, say). It runs the first time a path in the folder, the folder or every path is
    /// asked for. An entry does not replace a path registered on its own.
    /// </summary>
    public void RegisterFolder(string folder, Func<IEnumerable<(string Path, object Asset)>> entries) => _folders.Add((folder, entries));

    public bool Contains(string path)
    {
        ListFolders(path, below: false);
        return _loaders.ContainsKey(path);
    }

    /// <summary>The asset at <paramref name="path"/> if there is one of that type, else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        ListFolders(path, below: false);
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
        ListFolders(folder, below: true);
        var list = new List<(string, T)>();
        foreach (var path in _loaders.Keys.Order(StringComparer.Ordinal))
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal)) continue;
            if (Load<T>(path) is { } a) list.Add((path, a));
        }
        return list;
    }

    public IEnumerable<string> Paths
    {
        get
        {
            ListFolders("", below: true);
            return _loaders.Keys;
        }
    }

    /// <summary>Runs the loaders of the folders that hold <paramref name="path"/> and, if asked, of those under it.</summary>
    private void ListFolders(string path, bool below)
    {
        for (int i = 0; i < _folders.Count; i++)
        {
            var (folder, entries) = _folders[i];
            if (!path.StartsWith(folder, StringComparison.Ordinal) && !(below && folder.StartsWith(path, StringComparison.Ordinal))) continue;
            _folders.RemoveAt(i--);
            foreach (var (entry, asset) in entries()) _loaders.TryAdd(entry, () => asset);
        }
    }
}
