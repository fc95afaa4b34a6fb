using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tintfall;

/// <summary>
/// What a board is, as the player sees it before the first throw: columns, rows, the colour, coin and power-up of
/// every cube in grid order, and the gates' colours and power-ups. Only whole numbers go in, so the same board
/// gives the same text and hash on every machine.
/// </summary>
public static class BoardLayout
{
    public static string Describe(Level level)
    {
        var columns = Math.Max(1, level.Columns);
        var cubes = level.AllCubes;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"columns={columns} rows={(cubes.Count + columns - 1) / columns} cubes=");
        foreach (var cube in cubes)
            text.Append(CultureInfo.InvariantCulture, $"{(int)cube.ColorId}.{(int)cube.PowerUpId}.{(cube.HasCoin ? 1 : 0)},");
        text.Append(" gates=");
        foreach (var gate in level.ColorTriggers)
            text.Append(CultureInfo.InvariantCulture, $"{(int)gate.Id}.{(int)gate.PowerUpId},");
        return text.ToString();
    }

    /// <summary>The first 64 bits of the layout's SHA-256, in lower-case hex.</summary>
    public static string Hash(Level level)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(Describe(level)));
        return Convert.ToHexStringLower(digest, 0, 8);
    }
}
