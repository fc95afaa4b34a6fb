using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The four effect templates. Each particle effect plays once and dies by itself, which frees it for reuse.</summary>
public static class EffectTemplates
{
    public static void Register(ResourceRegistry resources)
    {
        resources.Register(AnimationsController.BurstPath, Burst);
        resources.Register(AnimationsController.CoinPath, Coin);
        resources.Register(AnimationsController.LightningPath, Lightning);
        resources.Register(AnimationsController.FlaresPath, Flares);
    }

    public static readonly Template Burst = new("BurstAnimation", root =>
    {
        var animation = root.AddComponent<BurstAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 14;
        particle.Speed = 4f;
        particle.Lifetime = 0.55f;
        particle.Size = 0.2f;
        particle.Shape = ParticleShape.Cube;
        animation._particle = particle;
    });

    private static readonly Color Gold = new(1f, 0.84f, 0.2f);

    public static readonly Template Coin = new("CoinAnimation", root =>
    {
        var animation = root.AddComponent<CoinAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 8;
        particle.Speed = 5f;
        particle.Lifetime = 0.8f;
        particle.Size = 0.25f;
        particle.Shape = ParticleShape.Coin;
        particle.Upward = true;
        particle.Color = Gold;
        animation._particle = particle;

        var glow = root.Scene.CreateObject("Glow", root);
        var sprite = glow.AddComponent<SpriteRenderer>();
        sprite.Sprite = "coin";
        sprite.Color = Gold;
        sprite.Size = new Vector2(0.6f, 0.6f);
        sprite.SortOrder = 10;
        animation._flash = glow;
    });

    public static readonly Template Lightning = new("LightningAnimation", root =>
    {
        var animation = root.AddComponent<LightningAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 12;
        particle.Speed = 3f;
        particle.Lifetime = 0.35f;
        particle.Size = 0.12f;
        particle.Gravity = 0f;
        particle.Shape = ParticleShape.Spark;
        particle.Color = new Color(0.65f, 0.85f, 1f);
        animation._particle = particle;

        // The bolt comes down from above the board onto the cube.
        var bolt = root.Scene.CreateObject("Bolt", root);
        bolt.Transform.LocalPosition = new Vector3(0, 4f, 0);
        var mesh = bolt.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Cylinder;
        mesh.Size = new Vector3(0.12f, 8f, 0.12f);
        mesh.CastShadow = false;
        mesh.Material.Color = new Color(0.8f, 0.92f, 1f);
        mesh.Material.Emission = new Color(0.5f, 0.7f, 1f);
        mesh.Material.Look = "electric";
        animation._flash = bolt;
    });

    public static readonly Template Flares = new("FlaresAnimation", root =>
    {
        var animation = root.AddComponent<FlaresAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 24;
        particle.Speed = 6f;
        particle.Lifetime = 1.2f;
        particle.Size = 0.3f;
        particle.Gravity = -4f;
        particle.Shape = ParticleShape.Star;
        particle.Upward = true;
        particle.Color = new Color(1f, 0.9f, 0.5f);
        animation._particle = particle;

        var glow = root.Scene.CreateObject("Glow", root);
        var sprite = glow.AddComponent<SpriteRenderer>();
        sprite.Sprite = "circle";
        sprite.Color = new Color(1f, 0.95f, 0.7f, 0.6f);
        sprite.Size = new Vector2(3f, 3f);
        sprite.SortOrder = 10;
        animation._flash = glow;
    });
}
