using Tintfall.Engine;

namespace Tintfall;

/// <summary>One area of the city: its objects in building order. Its name is the id saved in the city record.</summary>
public sealed class Area : Component
{
    // Authored with the scene, in building order.
    internal readonly List<BaseObject> _objects = new();

    public string Id => SceneObject.Name;
    public IReadOnlyList<BaseObject> Objects => _objects;
    public int ObjectsCount => _objects.Count;

    protected override void Awake()
    {
        // An area authored without a list builds its active objects in the order they sit in the hierarchy.
        if (_objects.Count == 0) SceneObject.CollectInChildren(_objects);
    }

    public BaseObject? GetObject(string id)
    {
        foreach (var o in _objects)
            if (o.Id == id) return o;
        return null;
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <summary>Shows the area with the objects the record has started, each in the look its record calls for.</summary>
    public void Init(CityRepository.Area data)
    {
        SetActive(true);
        foreach (var obj in _objects)
        {
            var record = data.GetObject(obj.Id);
            obj.SetActive(record is not null);
            obj.Init(record);
        }
    }
}
