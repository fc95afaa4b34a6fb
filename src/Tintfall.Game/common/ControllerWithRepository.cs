namespace Tintfall;

/// <summary>
/// Base of a scene controller that owns one saved record under one key. The derived class decides
/// when to load and save: it loads once in its Initialize, before it touches the record.
/// </summary>
public abstract class ControllerWithRepository<T>(IPrefsService prefsService) where T : class
{
    protected readonly IPrefsService _prefsService = prefsService;

    /// <summary>The record; empty until <see cref="Load"/> runs.</summary>
    protected T _repository = null!;

    protected abstract string RepoKey { get; }

    protected void Load() => _repository = _prefsService.Load<T>(RepoKey);

    protected void Save() => _prefsService.Save(RepoKey, _repository);
}
