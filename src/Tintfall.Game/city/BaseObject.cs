using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A city object the player builds. It shows one of three looks: hidden while not started, the shared
/// highlight material while under construction, its own materials once bought.
/// </summary>
public abstract class BaseObject : Component
{
    public const int DefaultPrice = 1000;

    // Authored with the scene.
    internal int _priority;
    internal int _price;
    internal string _title = "";
    internal string _description = "";

    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<MeshRenderer, Material> _materials = new();

    [Inject] private ICityController _cityController = null!;

    /// <summary>The saved record; null while the object is not started.</summary>
    public CityRepository.ObjectData? Data { get; private set; }

    /// <summary>The object's own renderer, else the first among its descendants.</summary>
    public MeshRenderer? Renderer { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public string Id => SceneObject.Name;
    public Vector3 Position => Transform.Position;
    public string Title => _title;
    public string Description => _description;

    /// <summary>What the object built from this content costs: its authored price, or its kind's default.</summary>
    public static int PriceOf(ObjectContent content) =>
        content.Price != 0 ? content.Price : content.Kind is "Prop" or "Tree" ? Prop.PropPrice : DefaultPrice;

    /// <summary>The authored price, or the kind's default when none was authored (0).</summary>
    public virtual int Price => _price != 0 ? _price : KindPrice;

    protected virtual int KindPrice => DefaultPrice;

    /// <summary>Whether the object currently wears the given material on every renderer.</summary>
    public bool IsWearing(Material material)
    {
        if (_renderers.Count == 0) return false;
        foreach (var r in _renderers)
            if (!ReferenceEquals(r.Material, material)) return false;
        return true;
    }

    protected override void Awake()
    {
        SceneObject.CollectInChildren(_renderers, includeInactive: true);
        Renderer = GetComponent<MeshRenderer>() ?? (_renderers.Count > 0 ? _renderers[0] : null);
        foreach (var r in _renderers) _materials[r] = r.Material;
        _cityController.ObjectBought.Subscribe(OnObjectBought).AddTo(this);
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void Init(CityRepository.ObjectData? data)
    {
        Data = data;
        if (data is null) return;
        if (data.IsBought) SetMaterial(null);
        else SetMaterial(_cityController.Environment?.SelectedMaterial);
    }

    /// <summary>Puts one material on every renderer, or with null gives each its own back.</summary>
    public void SetMaterial(Material? material)
    {
        foreach (var r in _renderers)
            r.Material = material ?? (_materials.TryGetValue(r, out var own) ? own : r.Material);
    }

    /// <summary>The box around every renderer of the object, in world space; a point at the object when it has none.</summary>
    public WorldBounds GetWorldBounds()
    {
        if (_renderers.Count == 0) return new WorldBounds(Position, Position);
        var bounds = WorldBounds.Of(_renderers[0]);
        for (int i = 1; i < _renderers.Count; i++) bounds = bounds.Union(WorldBounds.Of(_renderers[i]));
        return bounds;
    }

    private void OnObjectBought(string id)
    {
        if (Data is not null && Data.Id == id) SetMaterial(null);
    }
}
