namespace Tintfall;

// The authored city as it is written in content/city/city.json. Positions are world units: x across, y up,
// z away from the opening view. Colours are "#RRGGBB", "#RRGGBBAA" or the name of a colour of the model.

public sealed class CityContent
{
    public CameraContent Camera { get; set; } = new();
    public LightContent Light { get; set; } = new();
    public MaterialContent Highlight { get; set; } = new();
    public Dictionary<string, ModelContent> Models { get; set; } = new();
    /// <summary>Ground, roads, water and rails: always shown.</summary>
    public List<PieceContent> Scenery { get; set; } = new();
    public List<AreaContent> Areas { get; set; } = new();
}

public sealed class CameraContent
{
    public float[] OpeningPosition { get; set; } = [0, 260, -240];
    public float[] OpeningLookAt { get; set; } = [0, 0, 40];
    public float OpeningFieldOfView { get; set; } = 45;
    /// <summary>Follow offset of the object view; its height is worked out from the object's size.</summary>
    public float[] Follow { get; set; } = [0, 0, -70];
    public float[] Aim { get; set; } = [0, 0, 0];
    public float FieldOfView { get; set; } = 50;
    public float Blend { get; set; } = 1;
    public float Damping { get; set; } = 1;
    public string Background { get; set; } = "#8fcdf0";
    public string BackgroundBottom { get; set; } = "#e6f4fb";
    public float Far { get; set; } = 900;
    /// <summary>Where the free camera may go: [minX, minZ, maxX, maxZ].</summary>
    public float[] Bounds { get; set; } = [-200, -260, 200, 200];
}

public sealed class LightContent
{
    public float[] Direction { get; set; } = [-0.4f, -1f, -0.6f];
    public string Color { get; set; } = "#fff6e8";
    public string Ambient { get; set; } = "#7c8496";
}

public sealed class MaterialContent
{
    public string Color { get; set; } = "#4fb4ff99";
    public string Emission { get; set; } = "#3a9cff80";
}

/// <summary>A reusable shape made of primitives, with named colours a piece may change.</summary>
public sealed class ModelContent
{
    public Dictionary<string, string> Colors { get; set; } = new();
    public List<PartContent> Parts { get; set; } = new();
}

public sealed class PartContent
{
    public string Mesh { get; set; } = "Cube";
    public float[] Size { get; set; } = [1, 1, 1];
    public float[] At { get; set; } = [0, 0, 0];
    /// <summary>Euler angles in degrees.</summary>
    public float[]? Turn { get; set; }
    public string Color { get; set; } = "#ffffff";
    public string? Emission { get; set; }
}

/// <summary>Something placed in the city: a model and/or its own parts, at a place, turned about y.</summary>
public class PieceContent
{
    public string Name { get; set; } = "";
    public string? Model { get; set; }
    public Dictionary<string, string> Colors { get; set; } = new();
    public List<PartContent> Parts { get; set; } = new();
    public float[] At { get; set; } = [0, 0, 0];
    public float Turn { get; set; }
    public float Scale { get; set; } = 1;
    /// <summary>When set, the piece moves along this path for as long as it is shown.</summary>
    public PathContent? Path { get; set; }
}

public sealed class PathContent
{
    public List<float[]> Points { get; set; } = new();
    public float Speed { get; set; } = 6;
    /// <summary>Distance along the path at which the piece starts.</summary>
    public float Start { get; set; }
    /// <summary>True: from the last point back to the first; false: back and forth.</summary>
    public bool Loop { get; set; } = true;
}

public sealed class ObjectContent : PieceContent
{
    public string Id { get; set; } = "";
    public string Kind { get; set; } = "";
    public int Price { get; set; }
    public int Priority { get; set; }
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
}

public sealed class AreaContent
{
    public string Id { get; set; } = "";
    public List<ObjectContent> Objects { get; set; } = new();
    /// <summary>Traffic and passers-by of the area: shown and moving once the area has been started.</summary>
    public List<PieceContent> Ambient { get; set; } = new();
}
