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
            var read = Read(document.RootElement, type, "", options, lost);
            return ReferenceEquals(read, Unreadable) ? null : read;
        }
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
        if (element.ValueKind == JsonValueKind.Object && IsRecord(type))
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.IsInitOnly || !element.TryGetProperty(field.Name, out var value)) continue;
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

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>A plain class with public fields and a parameterless constructor, as every saved record is.</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static Type? ListElementType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
}
