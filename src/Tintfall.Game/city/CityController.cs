using System.Numerics;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Builds the city one object at a time in the scene's order: while the build button is held it spends the
/// player's coins on the current object ten times a second, and once the object is paid for it marks it bought,
/// starts the next object (or area) and tells the scene. It owns the saved city record.
/// </summary>
public sealed class CityController : ControllerWithRepository<CityRepository>, ICityController
{
    public const float TickPeriod = 0.1f;
    public const int TotalSteps = 15;
    public const float ObjectBoughtDelay = 0.5f;
    public const float NewObjectDelay = 1.5f;
    public const float FlareOffset = 50f;

    private readonly IProfileManager _profileManager;
    private readonly IAnimationsController _animationsController;
    private readonly IAnalyticsManager _analyticsManager;
    private readonly IHaptics _haptics;
    private readonly EngineClock _clock;
    private readonly ILogger _log;
    // Delayed purchase steps belong to this visit: leaving the scene ends them with the controller.
    private readonly List<Subscription> _pending = new();
    private Subscription? _buildingDisposable;
    private bool _disposed;
    private bool _keepRecord;

    // The building context of the current press.
    private CityRepository.Area? _area;
    private CityRepository.ObjectData? _data;
    private int _price;

    public CityController(IPrefsService prefsService, IProfileManager profileManager, IAnimationsController animationsController,
        IAnalyticsManager analyticsManager, IHaptics haptics, EngineClock clock, ILogger<CityController> log)
        : base(prefsService)
    {
        _profileManager = profileManager;
        _animationsController = animationsController;
        _analyticsManager = analyticsManager;
        _haptics = haptics;
        _clock = clock;
        _log = log;
    }

    /// <summary>
    /// The city scene's root, which hands itself over here as it wakes. This wiring runs both ways by design:
    /// the scene's objects wake before its services start, so <see cref="Initialize"/> can count on it being set.
    /// </summary>
    public CityEnvironment? Environment { get; set; }
    public BaseObject? BuildingObject { get; private set; }
    public Vector3 BuildingObjectScreenPoint { get; private set; }
    public ObservableValue<CityRepository?> Repository { get; } = new(null);
    public ObservableValue<float> BuildingProgress { get; } = new(0f);
    public ObservableValue<int> BuildingCoins { get; } = new(0);
    public EventStream AnimateCoin { get; } = new();
    public EventStream NewObject { get; } = new();
    public EventStream<string> ObjectBought { get; } = new();
    public ObservableValue<bool> IsCityComplete { get; } = new(false);

    public bool IsBuilding => _buildingDisposable is { IsDisposed: false };

    public bool CanBuild => !IsCityComplete.Value && _profileManager.Coins.Value > 0 && Environment is { Areas.Count: > 0 };

    protected override string RepoKey => SavedKeys.City;

    private new void Save()
    {
        if (!_keepRecord) base.Save();
    }

    public void Initialize()
    {
        Load();
        if (Environment is { Areas.Count: 0 })
        {
            // With no city to show (its content was refused), the saved city is kept as it is for a later version.
            _keepRecord = true;
            _log.LogWarning("The city has no areas; the saved city is left untouched");
        }
        else SkipUnknownIds();
        Repository.Value = _repository;
    }

    public CityRepository.Area? GetCurrentArea()
    {
        var areas = Environment?.Areas;
        if (areas is null || areas.Count == 0) return null;
        var list = _repository.Areas;
        var area = list.Count > 0 ? list[^1] : _repository.AddNewArea(areas[0].Id);
        if (area.IsCompleted)
        {
            var index = IndexOf(areas, area.Id);
            if (index < areas.Count - 1) area = _repository.AddNewArea(areas[index + 1].Id);
        }
        Save();
        return area;
    }

    public CityRepository.ObjectData? GetCurrentObject()
    {
        var env = Environment;
        if (env is null) return null;
        // Each pass either finds the object or closes an area that has nothing left, so the areas bound the passes.
        for (int pass = 0; pass <= env.Areas.Count; pass++)
        {
            var area = GetCurrentArea();
            if (area is null) return null;
            var sceneArea = env.GetArea(area.Id);
            if (sceneArea is null) return null;
            var objects = area.Objects;
            CityRepository.ObjectData? data = null;
            if (objects.Count > 0 && !objects[^1].IsBought) data = objects[^1];
            else if (objects.Count < sceneArea.ObjectsCount)
            {
                data = area.AddNewObject(sceneArea.Objects[objects.Count].Id);
                Save();
            }
            if (data is not null)
            {
                IsCityComplete.Value = false;
                ShowProgress(data, sceneArea.GetObject(data.Id)?.Price ?? 1);
                return data;
            }
            // Every object of this area is bought: close it, and go on to the next area if there is one.
            if (!area.IsCompleted)
            {
                area.IsCompleted = true;
                Save();
                if (IndexOf(env.Areas, area.Id) < env.Areas.Count - 1) continue;
            }
            // Nothing is left anywhere: the city is complete and the last object stays the current one.
            IsCityComplete.Value = true;
            BuildingProgress.Value = 1f;
            BuildingCoins.Value = 0;
            return objects.Count > 0 ? objects[^1] : null;
        }
        return null;
    }

    /// <summary>Objects are paid for only by holding the build button.</summary>
    public void Buy(BaseObject obj)
    {
    }

    public void Building(bool building)
    {
        if (!building)
        {
            StopTicker();
            Save();
            return;
        }
        if (_disposed) return;
        StopTicker();
        var area = GetCurrentArea();
        var data = GetCurrentObject();
        var env = Environment;
        if (area is null || data is null || env is null || IsCityComplete.Value) return;
        var obj = env.GetArea(area.Id)?.GetObject(data.Id);
        if (obj is null) return;
        BuildingObject = obj;
        BuildingObjectScreenPoint = env.Camera is { } camera ? camera.WorldToScreenPoint(obj.Position) : Vector3.Zero;
        _area = area;
        _data = data;
        _price = obj.Price;
        _buildingDisposable = Timers.Interval(_clock, TickPeriod, BuildTick);
    }

    public void Dispose()
    {
        _disposed = true;
        StopTicker();
        foreach (var s in _pending) s.Dispose();
        _pending.Clear();
    }

    /// <summary>Appends an area record and saves.</summary>
    public CityRepository.Area AddNewArea(string id)
    {
        var area = _repository.AddNewArea(id);
        Save();
        return area;
    }

    /// <summary>Appends an object record to the area with <paramref name="areaId"/> and saves; null when there is no such area.</summary>
    public CityRepository.ObjectData? AddNewObject(string areaId, string id)
    {
        var data = _repository.GetArea(areaId)?.AddNewObject(id);
        Save();
        return data;
    }

    private void BuildTick()
    {
        var area = _area!;
        var data = _data!;
        var coins = _profileManager.Coins.Value;
        var remaining = _price - data.SpentCoins;
        if (coins <= 0 && remaining > 0)
        {
            StopTicker();
            Save();
            return;
        }
        // A price below the step count would round the step to nothing; one coin a step still finishes it.
        var step = Math.Min(Math.Max(_price / TotalSteps, 1), remaining);
        if (step > coins) step = coins;
        if (step < 0) step = 0;
        _profileManager.Coins.Value = coins - step;
        data.SpentCoins += step;
        // The coins just taken from the balance are saved in the same frame, so both land in one version of
        // the file: a game killed mid-build never loses the coins of a tick.
        Save();
        ShowProgress(data, _price);
        AnimateCoin.Fire();
        if (data.SpentCoins >= _price) Finish(area, data);
        // The message's arguments are boxed even when debug lines are off, so ask first.
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("coins - {SpentCoins}", data.SpentCoins);
    }

    private void Finish(CityRepository.Area area, CityRepository.ObjectData data)
    {
        data.IsBought = true;
        var sceneArea = Environment?.GetArea(area.Id);
        if (sceneArea is { ObjectsCount: > 0 } && sceneArea.Objects[^1].Id == data.Id) area.IsCompleted = true;
        GetCurrentArea();
        GetCurrentObject();
        StopTicker();
        Save();
        var finished = BuildingObject;
        var id = data.Id;
        _pending.Add(_clock.SecondsTimer(ObjectBoughtDelay, () => AnnounceBought(id, finished)));
        _pending.Add(_clock.SecondsTimer(NewObjectDelay, NewObject.Fire));
        _analyticsManager.NewCityItemBuilt();
    }

    private void AnnounceBought(string id, BaseObject? finished)
    {
        ObjectBought.Fire(id);
        if (finished is { IsDestroyed: false } && Environment?.Camera is { } camera)
        {
            var position = finished.Position;
            _animationsController.PlayFlares(position - FlareOffset * TowardObject(camera.Transform.Position, position));
        }
        _haptics.Success();
    }

    private static Vector3 TowardObject(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length < 0.00001f ? Vector3.Zero : d / length;
    }

    private void ShowProgress(CityRepository.ObjectData data, int price)
    {
        if (price <= 0) price = 1;
        BuildingProgress.Value = Math.Min(1f, data.SpentCoins / (float)price);
        BuildingCoins.Value = Math.Max(0, price - data.SpentCoins);
    }

    private void StopTicker()
    {
        _buildingDisposable?.Dispose();
        _buildingDisposable = null;
    }

    private static int IndexOf(IReadOnlyList<Area> areas, string id)
    {
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// A record written by another version of the city may name areas or objects this city no longer has;
    /// those are left out (and so dropped at the next save) instead of being looked up and failing later. An
    /// object never holds more coins than its price.
    /// </summary>
    private void SkipUnknownIds()
    {
        _repository.Areas ??= new();
        var env = Environment;
        for (int i = _repository.Areas.Count - 1; i >= 0; i--)
        {
            var area = _repository.Areas[i];
            if (area is null)
            {
                _repository.Areas.RemoveAt(i);
                continue;
            }
            area.Id ??= "";
            area.Objects ??= new();
            area.Objects.RemoveAll(o => o is null);
            foreach (var o in area.Objects) o.Id ??= "";
            if (env is null) continue;
            var sceneArea = env.GetArea(area.Id);
            if (sceneArea is null)
            {
                _log.LogWarning("The saved city names the area \"{Area}\", which the city does not have; it is skipped", area.Id);
                _repository.Areas.RemoveAt(i);
                continue;
            }
            for (int j = area.Objects.Count - 1; j >= 0; j--)
            {
                var data = area.Objects[j];
                var id = data.Id;
                if (sceneArea.GetObject(id) is { } obj)
                {
                    if (data.SpentCoins > obj.Price && obj.Price >= 0)
                    {
                        _log.LogWarning("The saved city has {Spent} coins in \"{Object}\", more than its price of {Price}; it keeps the price",
                            data.SpentCoins, id, obj.Price);
                        data.SpentCoins = obj.Price;
                    }
                    continue;
                }
                _log.LogWarning("The saved city names the object \"{Object}\" in area \"{Area}\", which the city does not have; it is skipped", id, area.Id);
                area.Objects.RemoveAt(j);
            }
        }
    }
}
