/*
 * Pins the numeric rules of the game's extension methods on vectors and floats, such as exact
 * edges and rounding tolerance. The tests work on literal values and share no state, so they run
 * in any order and need no game.
 */
using System.Numerics;

namespace Tintfall.Tests;

public sealed class VectorAndNumberExtensionsTests
{
    [Fact]
    public void PointAtDistance_goes_towards_the_other_point_and_stays_put_without_a_direction()
    {
        Assert.Equal(Vector3.Zero, Vector3.Zero.PointAtDistance(Vector3.Zero, 5f));
        // The direction (3, 0, 4) has length 5, so ten units along it end at (6, 0, 8): the
        // distance may overshoot the target.
        var far = Vector3.Zero.PointAtDistance(new Vector3(3, 0, 4), 10f);
        Assert.Equal(6f, far.X, 5);
        Assert.Equal(0f, far.Y, 5);
        Assert.Equal(8f, far.Z, 5);
        // A negative distance walks away from the target: one unit up times -2 takes Y from 1 to
        // -1.
        var behind = new Vector3(1, 1, 0).PointAtDistance(new Vector3(1, 3, 0), -2f);
        Assert.Equal(new Vector3(1, -1, 0), behind);
    }

    [Fact]
    public void Clamp_gives_the_minimum_below_it_and_the_maximum_otherwise_even_when_they_cross()
    {
        var min = new Vector3(0, 5, 0);
        var max = new Vector3(10, 2, 10);
        // On Y the minimum 5 exceeds the maximum 2. The minimum is tested first, so 4 becomes 5,
        // while 6 passes it and becomes 2.
        Assert.Equal(new Vector3(0, 5, 10), new Vector3(-1, 4, 12).Clamp(min, max));
        Assert.Equal(new Vector3(3, 2, 10), new Vector3(3, 6, 10).Clamp(min, max));
    }

    [Fact]
    public void Component_setters_and_products()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        Assert.Equal(new Vector3(2, -2, 0), v.Multiply(2, -1, 0));
        Assert.Equal(new Vector3(4, 10, 18), v.Multiply(new Vector3(4, 5, 6)));
        Assert.Equal(new Vector2(7, 2), new Vector2(1, 2).SetX(7));
        Assert.Equal(new Vector2(1, 7), new Vector2(1, 2).SetY(7));
    }

    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e-7f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_is_a_relative_comparison_that_is_exact_near_zero(float a, float b, bool expected)
    {
        // Both argument orders are tried because the tolerance must not depend on which value
        // comes first.
        Assert.Equal(expected, a.Approximately(b));
        Assert.Equal(expected, b.Approximately(a));
    }
}
