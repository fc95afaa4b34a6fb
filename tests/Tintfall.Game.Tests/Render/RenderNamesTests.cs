using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// Every sprite and look the game writes is one the renderer draws (the renderer's side is checked in the window
/// tests): a typo would otherwise draw a plain rectangle, circle or mesh without a word.
/// </summary>
public sealed class RenderNamesTests
{
    private static readonly HashSet<string> Interface = new(SpriteNames.Interface, StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> World = new(SpriteNames.World, StringComparer.OrdinalIgnoreCase);

    [Fact]
    public void Every_sprite_and_look_in_the_game_the_city_and_the_templates_is_a_named_one()
    {
        using var city = new CityFixture(coins: 500, open: false);
        var game = city.Game;
        var unknown = new List<string>();

        game.Step(3);
        // Every template the game registers (effects, views, boards), made in the game scene as the game makes them.
        var container = game.Host.Scenes.CurrentContainer!;
        foreach (var path in game.Host.Resources.Paths.ToList())
            if (game.Host.Resources.Load<object>(path) is Template template && !path.StartsWith("Levels/", StringComparison.Ordinal))
                container.Instantiate(template);
        Collect(game.Host.PersistentScene, unknown);
        Collect(game.Scene, unknown);

        city.Open();
        game.Step(3);
        Collect(game.Scene, unknown);

        Assert.Empty(unknown);
    }

    private static void Collect(Scene scene, List<string> unknown)
    {
        foreach (var root in scene.Roots.ToList()) Walk(root, unknown);
    }

    private static void Walk(SceneObject o, List<string> unknown)
    {
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case Image image when !Interface.Contains(image.Sprite):
                    unknown.Add($"interface image \"{image.Sprite}\" on {o.Name}");
                    break;
                case SpriteRenderer sprite when !World.Contains(sprite.Sprite):
                    unknown.Add($"world sprite \"{sprite.Sprite}\" on {o.Name}");
                    break;
                case ParticleEffect effect when effect.Shape is not (ParticleShape.Cube or ParticleShape.Sphere) && !World.Contains(effect.Sprite):
                    unknown.Add($"particle sprite \"{effect.Sprite}\" on {o.Name}");
                    break;
                case MeshRenderer mesh when mesh.Material.Look is { } look && !LookNames.All.Contains(look):
                    unknown.Add($"look \"{look}\" on {o.Name}");
                    break;
            }
        }
        foreach (var child in o.Children) Walk(child, unknown);
    }
}
