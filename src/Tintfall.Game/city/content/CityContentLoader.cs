/*
 * Turns JSON text into a CityContent graph and hands it out only when the whole graph keeps the
 * rules. LoadFromFolder builds the path, LoadFile reads the text and Parse does the rest, so a
 * caller that already holds the text can start at Parse. Check walks the graph from the camera
 * down to the areas, leaning on Piece, Part, Vector and ColorField; each returns a Fault at the
 * first broken rule, or null to go on. Parse writes that fault to the log and returns null. The
 * walk also replaces collections written as null with empty ones, so the graph must pass through
 * it before use.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Reads the authored city and checks it as a whole. A file that cannot be read or breaks a rule is refused with
/// one log line naming the file and the field, and the city is then empty rather than half built.
/// </summary>
public static class CityContentLoader
{
    public const string ResourcePath = "City/Content";
    public const string FileName = "city.json";

    /// <summary>
    /// Authors may leave comments and trailing commas in the file. A property that no content class
    /// has raises a JsonException, so a misspelt name is refused instead of silently leaving the
    /// default in place.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// An object's kind must match one of these exactly, case included: "Tree" passes, "tree" does
    /// not. The refusal message lists them in this order.
    /// </summary>
    public static readonly string[] Kinds = ["Building", "Tree", "Prop", "Vehicle", "Human", "Boat", "Plane", "Train"];

    /// <summary>The city content under the content folder's city/ folder; null (after a log line) when it is missing or refused.</summary>
    public static CityContent? LoadFromFolder(string contentDirectory, ILogger log) =>
        LoadFile(Path.Combine(contentDirectory, "city", FileName), log);

    /// <summary>Many times the city the game ships; a pipe or a device in its place would never end.</summary>
    public const int MaxFileBytes = 16 << 20;

    public static CityContent? LoadFile(string path, ILogger log)
    {
        // A null text means the read failed, and the reason is then in problem; an empty file that
        // reads well goes on to Parse.
        if (SavedFile.ReadText(path, MaxFileBytes, out var problem) is not { } text)
        {
            log.LogError("The city content {File} could not be read ({Reason}); the city is empty", path, problem);
            return null;
        }
        return Parse(text, path, log);
    }

    /// <summary>
    /// The file argument only names the source in the log; nothing is read from it here.
    /// </summary>
    public static CityContent? Parse(string text, string file, ILogger log)
    {
        CityContent? content;
        try
        {
            content = JsonSerializer.Deserialize<CityContent>(text, Options);
        }
        catch (JsonException e)
        {
            // Broken JSON, a wrong value type and an unknown property all end here, before any
            // rule of Check has run.
            log.LogError("The city content {File} is refused: {Field}: {Problem}", file, FieldOf(e.Path), FirstSentence(e.Message));
            return null;
        }
        // The JSON literal null is valid and deserializes to a null object without an exception,
        // so it needs its own test.
        if (content is null)
        {
            log.LogError("The city content {File} is refused: {Field}: {Problem}", file, "$", "the file holds no city");
            return null;
        }
        if (Check(content) is { } fault)
        {
            log.LogError("The city content {File} is refused: {Field}: {Problem}", file, fault.Field, fault.Problem);
            return null;
        }
        return content;
    }

    private readonly record struct Fault(string Field, string Problem);

    /// <summary>
    /// A property left out of the JSON keeps its initializer, but one written as null overwrites
    /// it; hence the null tests on members that have defaults. Field names are spelled by hand in
    /// the file's camelCase, so a renamed property needs its string changed too.
    /// </summary>
    private static Fault? Check(CityContent c)
    {
        if (c.Camera is null) return new("camera", "missing");
        if (Vector(c.Camera.OpeningPosition, "camera.openingPosition") is { } f1) return f1;
        if (Vector(c.Camera.OpeningLookAt, "camera.openingLookAt") is { } f2) return f2;
        if (Vector(c.Camera.Follow, "camera.follow") is { } f3) return f3;
        if (Vector(c.Camera.Aim, "camera.aim") is { } f4) return f4;
        if (c.Camera.Bounds is not { Length: 4 }) return new("camera.bounds", "needs four numbers: minX, minZ, maxX, maxZ");
        if (ColorField(c.Camera.Background, "camera.background") is { } f5) return f5;
        if (ColorField(c.Camera.BackgroundBottom, "camera.backgroundBottom") is { } f6) return f6;
        if (c.Light is null) return new("light", "missing");
        if (Vector(c.Light.Direction, "light.direction") is { } f7) return f7;
        if (ColorField(c.Light.Color, "light.color") is { } f8) return f8;
        if (ColorField(c.Light.Ambient, "light.ambient") is { } f9) return f9;
        if (c.Highlight is null) return new("highlight", "missing");
        if (ColorField(c.Highlight.Color, "highlight.color") is { } f10) return f10;
        if (ColorField(c.Highlight.Emission, "highlight.emission") is { } f11) return f11;

        // Models come before scenery and areas because Piece looks them up and relies on each
        // entry, and its Colors, being non-null by then.
        c.Models ??= new();
        foreach (var (name, model) in c.Models)
        {
            var field = $"models.{name}";
            if (model is null) return new(field, "missing");
            model.Colors ??= new();
            // A model's own colours must be hex values; one named colour cannot refer to another.
            foreach (var (key, value) in model.Colors)
                if (ColorField(value, $"{field}.colors.{key}") is { } f) return f;
            if (model.Parts is not { Count: > 0 }) return new($"{field}.parts", "a model needs at least one part");
            for (int i = 0; i < model.Parts.Count; i++)
                if (Part(model.Parts[i], $"{field}.parts[{i}]", model.Colors, null) is { } f) return f;
        }

        c.Scenery ??= new();
        for (int i = 0; i < c.Scenery.Count; i++)
            if (Piece(c, c.Scenery[i], $"scenery[{i}]") is { } f) return f;

        if (c.Areas is not { Count: > 0 }) return new("areas", "the city needs at least one area");
        // Area ids are unique across the city and compared by exact characters, so "Park" and
        // "park" are two areas.
        var areaIds = new HashSet<string>(StringComparer.Ordinal);
        for (int a = 0; a < c.Areas.Count; a++)
        {
            var area = c.Areas[a];
            var field = $"areas[{a}]";
            if (area is null) return new(field, "missing");
            if (string.IsNullOrWhiteSpace(area.Id)) return new($"{field}.id", "an area needs an id");
            if (!areaIds.Add(area.Id)) return new($"{field}.id", $"\"{area.Id}\" names a second area");
            if (area.Objects is not { Count: > 0 }) return new($"{field}.objects", $"area \"{area.Id}\" has no objects to build");
            // A fresh set for each area: an object id may come back in another area, but not twice
            // in the same one.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (int o = 0; o < area.Objects.Count; o++)
            {
                var obj = area.Objects[o];
                var of = $"{field}.objects[{o}]";
                if (obj is null) return new(of, "missing");
                if (string.IsNullOrWhiteSpace(obj.Id)) return new($"{of}.id", "an object needs an id");
                if (!ids.Add(obj.Id)) return new($"{of}.id", $"\"{obj.Id}\" is named twice in area \"{area.Id}\"");
                // Kind defaults to an empty string, which is not in the list, so leaving it out is
                // refused as well.
                if (Array.IndexOf(Kinds, obj.Kind) < 0) return new($"{of}.kind", $"\"{obj.Kind}\" is not one of {string.Join(", ", Kinds)}");
                if (obj.Price < 0) return new($"{of}.price", "a price cannot be below 0");
                if (Piece(c, obj, of) is { } f) return f;
            }
            area.Ambient ??= new();
            for (int i = 0; i < area.Ambient.Count; i++)
                if (Piece(c, area.Ambient[i], $"{field}.ambient[{i}]") is { } f) return f;
        }
        return null;
    }

    private static Fault? Piece(CityContent c, PieceContent? piece, string field)
    {
        if (piece is null) return new(field, "missing");
        piece.Colors ??= new();
        piece.Parts ??= new();
        ModelContent? model = null;
        // The null test comes first because a dictionary lookup with a null key throws. Without a
        // model name, model stays null and the piece must bring parts of its own.
        if (piece.Model is not null && !c.Models.TryGetValue(piece.Model, out model))
            return new($"{field}.model", $"there is no model \"{piece.Model}\"");
        if (model is null && piece.Parts.Count == 0) return new($"{field}.parts", "needs a model or parts of its own");
        if (Vector(piece.At, $"{field}.at") is { } fa) return fa;
        // Written as !(x > 0) because every comparison with NaN is false: NaN is refused here,
        // where x <= 0 would let it through.
        if (!(piece.Scale > 0f) || !float.IsFinite(piece.Scale)) return new($"{field}.scale", "must be above 0");
        foreach (var (key, value) in piece.Colors)
            if (ColorField(value, $"{field}.colors.{key}") is { } f) return f;
        // Part looks a colour name up in the piece's colours and then in the model's, so a piece's
        // own parts may use either.
        for (int i = 0; i < piece.Parts.Count; i++)
            if (Part(piece.Parts[i], $"{field}.parts[{i}]", piece.Colors, model?.Colors) is { } f) return f;
        if (piece.Path is { } path)
        {
            // Points written as null become an empty list and fail the count below with a proper
            // field name instead of throwing.
            path.Points ??= new();
            if (path.Points.Count < 2) return new($"{field}.path.points", "a path needs at least two points");
            for (int i = 0; i < path.Points.Count; i++)
                if (Vector(path.Points[i], $"{field}.path.points[{i}]") is { } f) return f;
            if (!(path.Speed > 0f) || !float.IsFinite(path.Speed)) return new($"{field}.path.speed", "must be above 0");
        }
        return null;
    }

    private static Fault? Part(PartContent? part, string field, Dictionary<string, string> colors, Dictionary<string, string>? modelColors)
    {
        if (part is null) return new(field, "missing");
        // TryParse also accepts numbers as text, so the digit test turns away "2" even where a
        // mesh has that value. A null or empty name already fails TryParse, which keeps the index
        // at 0 from being reached.
        if (!Enum.TryParse<MeshKind>(part.Mesh, ignoreCase: false, out var mesh) || !Enum.IsDefined(mesh) || char.IsDigit(part.Mesh[0]))
            return new($"{field}.mesh", $"\"{part.Mesh}\" is not a mesh kind");
        // Vector has to pass first: the loop over the sides needs a non-null array.
        if (Vector(part.Size, $"{field}.size") is { } fs) return fs;
        foreach (var v in part.Size)
            if (!(v > 0f)) return new($"{field}.size", "every side must be above 0");
        if (Vector(part.At, $"{field}.at") is { } fa) return fa;
        if (part.Turn is not null && Vector(part.Turn, $"{field}.turn") is { } ft) return ft;
        // Must stay ahead of the colour lookup, since ContainsKey throws on a null key.
        if (part.Color is null) return new($"{field}.color", "missing");
        // A named colour comes from the piece, or from the model's defaults.
        if (!IsHex(part.Color) && !colors.ContainsKey(part.Color) && !(modelColors?.ContainsKey(part.Color) ?? false))
            return new($"{field}.color", $"\"{part.Color}\" is neither a colour (#RRGGBB or #RRGGBBAA) nor a colour of the model");
        // Emission, unlike Color, takes hex only; a colour name is refused.
        if (part.Emission is not null && ColorField(part.Emission, $"{field}.emission") is { } fe) return fe;
        return null;
    }

    private static Fault? Vector(float[]? v, string field)
    {
        // The pattern fails for null as well as for a wrong length, so both give the same message.
        if (v is not { Length: 3 }) return new(field, "needs three numbers");
        foreach (var x in v)
            if (!float.IsFinite(x)) return new(field, "needs finite numbers");
        return null;
    }

    private static Fault? ColorField(string? value, string field) =>
        IsHex(value) ? null : new(field, $"\"{value}\" is not a colour (#RRGGBB or #RRGGBBAA)");

    internal static bool IsHex(string? value)
    {
        // The lengths count the '#': 7 is #RRGGBB and 9 is #RRGGBBAA. The short form "#fff" has
        // length 4 and is refused.
        if (value is null || value.Length is not (7 or 9) || value[0] != '#') return false;
        for (int i = 1; i < value.Length; i++)
            if (!Uri.IsHexDigit(value[i])) return false;
        return true;
    }

    /// <summary>
    /// Brings the serializer's path into the form Check uses: "$.areas[0].id" becomes
    /// "areas[0].id". With no path, "$" stands for the whole document.
    /// </summary>
    private static string FieldOf(string? path) => string.IsNullOrEmpty(path) ? "$" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    private static string FirstSentence(string message)
    {
        // The serializer appends " Path: ..." with line and byte positions to its message. The
        // field is logged separately, so the text is cut there and its closing full stop dropped;
        // a message without that mark is kept whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim().TrimEnd('.');
    }
}
