using System.Text;

namespace Tintfall;

/// <summary>What a player's name on the leaderboard may be: 1 to 16 letters, digits and spaces.</summary>
public static class PlayerNames
{
    public const int MaxLength = 16;
    /// <summary>The name of a player who has not chosen one yet.</summary>
    public const string Unnamed = "Player";

    /// <summary>
    /// A character a name may hold: digits, spaces and the letters the game's fonts draw, which are those of plain
    /// Latin and of Western European languages (é, ñ, ß, Å, ø...): the letters up to U+00FF.
    /// </summary>
    public static bool IsAllowed(char c) => c is (>= '0' and <= '9') or ' ' || (c <= '\u00FF' && char.IsLetter(c));

    /// <summary>Whether the text is a name as it would be saved: allowed characters, 1 to 16, no space at either end.</summary>
    public static bool IsValid(string? name) =>
        name is { Length: >= 1 and <= MaxLength } && name.All(IsAllowed) && name[0] != ' ' && name[^1] != ' ';

    /// <summary>
    /// What a typed text becomes as a name: characters not allowed dropped, runs of spaces made one, trimmed, cut
    /// to 16; null if nothing is left.
    /// </summary>
    public static string? Clean(string? text)
    {
        if (text is null) return null;
        var b = new StringBuilder(MaxLength);
        foreach (var c in text)
        {
            if (!IsAllowed(c)) continue;
            if (c == ' ' && (b.Length == 0 || b[^1] == ' ')) continue;
            if (b.Length == MaxLength) break;
            b.Append(c);
        }
        var name = b.ToString().Trim();
        return name.Length == 0 ? null : name;
    }
}
