namespace Tintfall;

/// <summary>
/// Owns one saved record under one key. The derived class decides when to load and save: it loads once in
/// its Initialize, before it touches the record. Services derive through <see cref="ManagerWithRepository{T}"/>,
/// scene controllers through <see cref="ControllerWithRepository{T}"/>; the two differ only in name.
/// </summary>
public abstract class RecordOwner<T>(IPrefsService prefsService) where T : class
{
    protected readonly IPrefsService _prefsService = prefsService;

    /// <summary>The record; empty until <see cref="Load"/> runs.</summary>
    protected T _repository = null!;

    /// <summary>The record's key in the preference store, one of <see cref="SavedKeys"/>.</summary>
    protected abstract string RepoKey { get; }

    protected void Load() => _repository = _prefsService.Load<T>(RepoKey);

    protected void Save() => _prefsService.Save(RepoKey, _repository);
}

/// <summary>An application-wide service that owns one saved record (see <see cref="RecordOwner{T}"/>).</summary>
public abstract class ManagerWithRepository<T>(IPrefsService prefsService) : RecordOwner<T>(prefsService) where T : class;

/// <summary>A scene controller that owns one saved record (see <see cref="RecordOwner{T}"/>).</summary>
public abstract class ControllerWithRepository<T>(IPrefsService prefsService) : RecordOwner<T>(prefsService) where T : class;
