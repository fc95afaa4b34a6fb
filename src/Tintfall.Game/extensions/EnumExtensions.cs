using System.ComponentModel;
using System.Reflection;

namespace Tintfall;

public static class EnumExtensions
{
    /// <summary>The text of the member's [Description], or its name when it has none.</summary>
    public static string GetDescription(this Enum value)
    {
        var name = value.ToString();
        var member = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return member?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
