using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

public sealed class LookNamesTests
{
    // A look the renderer does not know draws as the plain material; every named one must change the picture.
    [Fact]
    public void Every_named_look_changes_the_surface_or_is_decorated()
    {
        var plain = new Material { Color = new Color(0.4f, 0.5f, 0.6f) };
        var plainSurface = MaterialLooks.Resolve(plain, 1.3f, 7);
        foreach (var look in LookNames.All)
        {
            var material = plain.Clone();
            material.Look = look;
            var surface = MaterialLooks.Resolve(material, 1.3f, 7);
            bool drawn = !surface.Equals(plainSurface) || LookDecorations.HasDecoration(look);
            Assert.True(drawn, $"the look \"{look}\" draws as a plain material");
        }
        Assert.Equal(plainSurface, MaterialLooks.Resolve(new Material { Color = plain.Color, Look = "no-such-look" }, 1.3f, 7));
    }
}
