/*
 * Builds the four pooled effects in code and registers each under the path that
 * AnimationsController asks for. A template's delegate runs for each new instance: it puts the
 * animation component and its main particle effect on the root, then hands over the child objects
 * that accompany them. From then on the controller moves the root and calls Play, and the main
 * particle effect alone decides when the instance is free again. Register has to run before the
 * first effect is requested.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The four effect templates. Each particle effect plays once and dies by itself, which frees it for reuse.</summary>
public static class EffectTemplates
{
    public static void Register(ResourceRegistry resources)
    {
        // Each path must lead to a template whose root carries the component type that the
        // matching pool takes. On a mismatch the controller logs the path once, destroys the root
        // and shows nothing.
        resources.Register(AnimationsController.BurstPath, Burst);
        resources.Register(AnimationsController.CoinPath, Coin);
        resources.Register(AnimationsController.LightningPath, Lightning);
        resources.Register(AnimationsController.FlaresPath, Flares);
    }

    /// <summary>
    /// No colour is set on the main particles here, because BurstAnimation.Play(color) tints them
    /// on every use.
    /// </summary>
    public static readonly Template Burst = new("BurstAnimation", root =>
    {
        var animation = root.AddComponent<BurstAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 16;
        particle.Speed = 5f;
        particle.Lifetime = 0.6f;
        particle.Size = 0.28f;
        particle.Shape = ParticleShape.Cube;
        // IsPlaying reads this field. Left null, Play would start no main particles and the pool
        // would hand the same instance out again at once.
        animation._particle = particle;
        // Both extras live 0.3 s against the main effect's 0.6 s. Reuse waits only for the main
        // one, so an extra given a longer life could still be showing when the instance is moved.
        animation._extras =
        [
            Extra(root, "Ring", ParticleShape.Expanding, count: 1, speed: 0f, life: 0.3f, size: 0.9f, SpriteNames.Ring),
            Extra(root, "Sparks", ParticleShape.Spark, count: 10, speed: 7f, life: 0.3f, size: 0.22f),
        ];
    });

    private static readonly Color Gold = new(1f, 0.84f, 0.2f);

    public static readonly Template Coin = new("CoinAnimation", root =>
    {
        var animation = root.AddComponent<CoinAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 10;
        particle.Speed = 6f;
        particle.Lifetime = 0.85f;
        particle.Size = 0.5f;
        particle.Shape = ParticleShape.Tumbling;
        particle.Sprite = SpriteNames.Coin;
        particle.Upward = true;
        // Coins are played without a colour argument, so all their tints are fixed while building.
        particle.Color = Color.White;
        animation._particle = particle;
        var ring = Extra(root, "Ring", ParticleShape.Expanding, count: 1, speed: 0f, life: 0.35f, size: 1.0f, SpriteNames.Ring);
        ring.Color = Gold;
        var twinkles = Extra(root, "Twinkles", ParticleShape.Spinning, count: 8, speed: 3.5f, life: 0.5f, size: 0.35f, SpriteNames.Star);
        twinkles.Color = new Color(1f, 0.95f, 0.6f);
        animation._extras = [ring, twinkles];
    });

    /// <summary>A second particle effect on a child, gravity-free, that goes off with the main one.</summary>
    private static ParticleEffect Extra(SceneObject root, string name, ParticleShape shape, int count, float speed, float life, float size,
        string sprite = SpriteNames.Glow)
    {
        // Being a child of the root, it follows when SetPosition moves the effect.
        var o = root.Scene.CreateObject(name, root);
        // A little toward the camera, so it shows in front of the cube it bursts from.
        o.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        var effect = o.AddComponent<ParticleEffect>();
        effect.Shape = shape;
        effect.Sprite = sprite;
        effect.BurstCount = count;
        effect.Speed = speed;
        // A ring passes speed 0 and gets no jitter, so it stays in place; moving extras get 0.5.
        effect.SpeedJitter = speed > 0 ? 0.5f : 0f;
        effect.Lifetime = life;
        effect.Size = size;
        effect.Gravity = 0f;
        return effect;
    }

    public static readonly Template Lightning = new("LightningAnimation", root =>
    {
        var animation = root.AddComponent<LightningAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 12;
        particle.Speed = 3f;
        // This also times the bolt, which is hidden on the first update after these particles have
        // died.
        particle.Lifetime = 0.35f;
        particle.Size = 0.12f;
        particle.Gravity = 0f;
        particle.Shape = ParticleShape.Spark;
        particle.Color = new Color(0.65f, 0.85f, 1f);
        animation._particle = particle;

        // The bolt comes down from high above the board onto the cube; the renderer draws the "bolt" look as a
        // jagged flickering stroke down the length of this (otherwise undrawn) column.
        var bolt = root.Scene.CreateObject("Bolt", root);
        // Half the column's height of 12: centred at 6, it reaches from 0, the struck point, up to
        // 12.
        bolt.Transform.LocalPosition = new Vector3(0, 6f, 0.6f);
        var mesh = bolt.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Cylinder;
        mesh.Size = new Vector3(0.12f, 12f, 0.12f);
        mesh.CastShadow = false;
        mesh.Material.Color = new Color(0.8f, 0.92f, 1f);
        mesh.Material.Emission = new Color(0.5f, 0.7f, 1f);
        mesh.Material.Look = LookNames.Bolt;
        // Set during the build so that Awake finds the bolt and hides it until the first Play.
        animation._flash = bolt;
    });

    public static readonly Template Flares = new("FlaresAnimation", root =>
    {
        var animation = root.AddComponent<FlaresAnimation>();
        var particle = root.AddComponent<ParticleEffect>();
        particle.BurstCount = 24;
        particle.Speed = 6f;
        // The longest life of the four effects; the glow stays visible for as long as these stars
        // do.
        particle.Lifetime = 1.2f;
        particle.Size = 0.3f;
        particle.Gravity = -4f;
        particle.Shape = ParticleShape.Spinning;
        particle.Sprite = SpriteNames.Star;
        particle.Upward = true;
        particle.Color = new Color(1f, 0.9f, 0.5f);
        animation._particle = particle;

        var glow = root.Scene.CreateObject("Glow", root);
        var sprite = glow.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteNames.Circle;
        sprite.Color = new Color(1f, 0.95f, 0.7f, 0.6f);
        sprite.Size = new Vector2(3f, 3f);
        sprite.SortOrder = 10;
        animation._flash = glow;
    });
}
