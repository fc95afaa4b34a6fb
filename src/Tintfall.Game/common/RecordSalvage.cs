using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Tintfall;

/// <summary>
/// Builds a saved record from a text that the serializer refused as a whole: each field is read on its own,
/// nested records and list elements likewise, so one unreadable field costs that field only and the rest of
/// the record keeps its saved values. Fields that could not be read keep their constructor defaults.
/// </summary>
internal static class RecordSalvage
{
    private static readonly object Unreadable = new();

    /// <summary>The record rebuilt from <paramref name="text"/>, or null when the text is no JSON object at all.</summary>
    public static object? TryRead(string text, Type type, JsonSerializerOptions options, List<string> lost)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !IsRecord(type)) return null;
            return Read(document.RootElement, type, options, lost);
        }
    }

    /// <summary>
    /// The value of <paramref name="type"/> read from <paramref name="element"/>, with the parts that could not be
    /// read named in <paramref name="lost"/>; null when nothing of it could be read.
    /// </summary>
    public static object? Read(JsonElement element, Type type, JsonSerializerOptions options, List<string> lost)
    {
        var read = Read(element, type, "", options, lost);
        return ReferenceEquals(read, Unreadable) ? null : read;
    }

    private static object? Read(JsonElement element, Type type, string path, JsonSerializerOptions options, List<string> lost)
    {
        try
        {
            return element.Deserialize(type, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
        }
        if (element.ValueKind == JsonValueKind.Number && OutOfRange(element, type) is { } clamped) return clamped;
        if (element.ValueKind == JsonValueKind.Object && IsRecord(type))
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.IsInitOnly || !TryGetProperty(element, field.Name, options.PropertyNameCaseInsensitive, out var value)) continue;
                var read = Read(value, field.FieldType, Join(path, field.Name), options, lost);
                if (!ReferenceEquals(read, Unreadable)) field.SetValue(record, read);
            }
            return record;
        }
        if (element.ValueKind == JsonValueKind.Array && ListElementType(type) is { } elementType)
        {
            var list = (IList)Activator.CreateInstance(type)!;
            int index = 0;
            foreach (var item in element.EnumerateArray())
            {
                var read = Read(item, elementType, $"{path}[{index++}]", options, lost);
                if (!ReferenceEquals(read, Unreadable)) list.Add(read);
            }
            return list;
        }
        lost.Add(path.Length > 0 ? path : "the whole value");
        return Unreadable;
    }

    /// <summary>
    /// A whole number beyond the range of an int or long field, as the nearest value the field can hold: a balance
    /// grown past the top stays at the top instead of reading as nothing.
    /// </summary>
    private static object? OutOfRange(JsonElement element, Type type)
    {
        if (!element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Floor(d) != d) return null;
        if (type == typeof(int)) return d > 0 ? int.MaxValue : int.MinValue;
        if (type == typeof(long)) return d > 0 ? long.MaxValue : long.MinValue;
        return null;
    }

    /// <summary>A property by name, in any letter case when asked.</summary>
    public static bool TryGetProperty(JsonElement element, string name, bool ignoreCase, out JsonElement value)
    {
        if (!ignoreCase) return element.TryGetProperty(name, out value);
        foreach (var p in element.EnumerateObject())
        {
            if (!string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            value = p.Value;
            return true;
        }
        value = default;
        return false;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>A plain class with public fields and a parameterless constructor, as every saved record is.</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static Type? ListElementType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
}
