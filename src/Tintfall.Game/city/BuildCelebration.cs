using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The city's own cheer when an object takes its own look: the object pops, and stars burst from its top at the
/// city's scale (the shared flare effect is sized for the board, a few units across, and is lost among houses).
/// </summary>
public sealed class BuildCelebration : Component
{
    public const float PopScale = 1.08f;
    public const float PopTime = 0.15f;

    // Authored with the scene.
    internal ParticleEffect _stars = null!;
    internal ParticleEffect _sparkles = null!;

    [Inject] private ICityController _cityController = null!;

    public int Celebrated { get; private set; }

    protected override void Awake() => _cityController.ObjectBought.Subscribe(Celebrate).AddTo(this);

    private void Celebrate(string id)
    {
        var obj = FindBought(id);
        if (obj is null) return;
        Celebrated++;
        var bounds = obj.GetWorldBounds();
        Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y, bounds.Center.Z);
        _stars.Play();
        _sparkles.Play();
        var t = obj.Transform;
        var scale = t.LocalScale;
        Scene.Tweens.Kill(t);
        var pop = Scene.Tweens.Sequence();
        pop.Append(t.ScaleTo(scale * PopScale, PopTime).SetEase(Ease.OutQuad));
        pop.Append(t.ScaleTo(scale, PopTime).SetEase(Ease.InQuad));
        pop.SetTarget(t);
    }

    private BaseObject? FindBought(string id)
    {
        var env = _cityController.Environment;
        if (env is null) return null;
        // Ids repeat across areas; the object just paid for is in the latest area that has a bought one of that name.
        for (int i = env.Areas.Count - 1; i >= 0; i--)
        {
            var obj = env.Areas[i].GetObject(id);
            if (obj is { Data.IsBought: true, IsDestroyed: false }) return obj;
        }
        return null;
    }

    /// <summary>The celebration object with its two bursts, sized for houses tens of units tall.</summary>
    public static BuildCelebration Create(Scene scene)
    {
        var root = scene.CreateObject("Celebration");
        var celebration = root.AddComponent<BuildCelebration>();
        var stars = root.AddComponent<ParticleEffect>();
        stars.BurstCount = 28;
        stars.Speed = 26f;
        stars.SpeedJitter = 0.45f;
        stars.Lifetime = 1.4f;
        stars.Size = 4f;
        stars.Gravity = -22f;
        stars.Shape = ParticleShape.Spinning;
        stars.Sprite = SpriteNames.Star;
        stars.Upward = true;
        stars.Color = new Color(1f, 0.72f, 0.12f);
        var sparkleObject = scene.CreateObject("Sparkles", root);
        var sparkles = sparkleObject.AddComponent<ParticleEffect>();
        sparkles.BurstCount = 20;
        sparkles.Speed = 18f;
        sparkles.Lifetime = 0.9f;
        sparkles.Size = 1.6f;
        sparkles.Gravity = -6f;
        sparkles.Shape = ParticleShape.Spark;
        sparkles.Color = new Color(1f, 1f, 0.85f);
        celebration._stars = stars;
        celebration._sparkles = sparkles;
        return celebration;
    }
}
