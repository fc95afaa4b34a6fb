namespace Tintfall;

// Which cubes break together with a hit cube. Every operation reads the list it is given and returns a new
// one, in a fixed order, so that the breaking order never depends on anything but the board.
public sealed partial class CubeCollideState
{
    /// <summary>How many cubes a lightning ball strikes besides the hit one.</summary>
    public const int LightningStrikes = 6;

    public static List<Cube> GetCubesToBreak(List<Cube> cubes, Cube collidedCube, PowerUpId powerUpId)
    {
        switch (powerUpId)
        {
            case PowerUpId.FireBall:
                return SortByRow(GetNeighbourCubes(cubes, collidedCube, 1));
            case PowerUpId.ColorBall:
                return SortByRow(GetAllConnectedSameColorCubes(cubes, collidedCube));
            case PowerUpId.LightningBall:
                return GetLightningCubes(cubes, collidedCube);
            default:
                return new List<Cube>();
        }
    }

    /// <summary>Cubes within a grid distance of <paramref name="cube"/>, of any colour, never the cube itself.</summary>
    public static List<Cube> GetNeighbourCubes(List<Cube> cubes, Cube cube, float distance)
    {
        var result = new List<Cube>();
        foreach (var x in cubes)
            if (x != cube && GridDistance(x, cube) <= distance) result.Add(x);
        return result;
    }

    /// <summary>Cubes within a grid distance of <paramref name="cube"/> that share its colour.</summary>
    public static List<Cube> GetNeighbourSameColorCubes(List<Cube> cubes, Cube cube, float distance)
    {
        var result = new List<Cube>();
        foreach (var x in cubes)
            if (x != cube && x.ColorId == cube.ColorId && GridDistance(x, cube) <= distance) result.Add(x);
        return result;
    }

    /// <summary>Every cube joined to <paramref name="cube"/> through same-coloured grid neighbours, nearest ring first.</summary>
    public static List<Cube> GetAllConnectedSameColorCubes(List<Cube> cubes, Cube cube)
    {
        var result = GetNeighbourSameColorCubes(cubes, cube, 1);
        var found = new HashSet<Cube>(result) { cube };
        var queue = new Queue<Cube>(result);
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            foreach (var n in GetNeighbourSameColorCubes(cubes, next, 1))
            {
                if (!found.Add(n)) continue;
                result.Add(n);
                queue.Enqueue(n);
            }
        }
        return result;
    }

    /// <summary>The first cubes of the board other than the hit one: the topmost rows, nearest the gates.</summary>
    public static List<Cube> GetLightningCubes(List<Cube> cubes, Cube cube)
    {
        var result = new List<Cube>(LightningStrikes);
        foreach (var x in cubes)
        {
            if (result.Count == LightningStrikes) break;
            if (x != cube) result.Add(x);
        }
        return result;
    }

    private static float GridDistance(Cube a, Cube b)
    {
        float dx = a.Column - b.Column;
        float dy = a.Row - b.Row;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // List.Sort is not stable; cubes of one row must keep their order.
    private static List<Cube> SortByRow(List<Cube> cubes)
    {
        var sorted = new List<Cube>(cubes.Count);
        foreach (var c in cubes)
        {
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].Row > c.Row) i--;
            sorted.Insert(i, c);
        }
        return sorted;
    }
}
