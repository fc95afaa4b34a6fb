namespace Tintfall;

/// <summary>
/// The saved city: the areas started so far, in the order they were started, and in each the objects started
/// so far with the coins put into them. Ids are the names of the scene's areas and objects. The record keeps
/// no rules of its own; the city controller keeps the order and saves it.
/// </summary>
public sealed class CityRepository : IRangeChecked
{
    /// <summary>The record's own name for its key; the game reads and writes it through <see cref="SavedKeys.City"/>.</summary>
    public const string Key = SavedKeys.City;

    public List<Area> Areas = new();

    /// <summary>
    /// No object has a negative payment. (The upper bound, an object's price, belongs to the city's content; the
    /// city controller applies it.)
    /// </summary>
    public bool KeepInRange()
    {
        bool moved = false;
        foreach (var area in Areas ?? [])
        {
            if (area?.Objects is not { } objects) continue;
            foreach (var data in objects)
            {
                if (data is null || data.SpentCoins >= 0) continue;
                data.SpentCoins = 0;
                moved = true;
            }
        }
        return moved;
    }

    public Area AddNewArea(string id)
    {
        var area = new Area { Id = id };
        Areas.Add(area);
        return area;
    }

    public Area? GetArea(string id)
    {
        foreach (var area in Areas)
            if (string.Equals(area.Id, id, StringComparison.Ordinal)) return area;
        return null;
    }

    public sealed class Area
    {
        public string Id = "";
        public List<ObjectData> Objects = new();
        public bool IsCompleted;

        public ObjectData AddNewObject(string id)
        {
            var data = new ObjectData { Id = id };
            Objects.Add(data);
            return data;
        }

        public ObjectData? GetObject(string id)
        {
            foreach (var data in Objects)
                if (string.Equals(data.Id, id, StringComparison.Ordinal)) return data;
            return null;
        }
    }

    public sealed class ObjectData
    {
        public string Id = "";
        public int SpentCoins;
        public bool IsBought;
    }
}
