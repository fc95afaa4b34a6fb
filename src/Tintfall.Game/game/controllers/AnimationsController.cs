using System.Numerics;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Plays short effects at world points from per-kind pools: an effect whose particles have died is reused, and a
/// new one is made only when every one of its kind is still playing. Each scene has its own controller, so
/// its own pools; the effects belong to the scene and go with it.
/// </summary>
public sealed class AnimationsController : IAnimationsController
{
    public const string BurstPath = "Animations/BurstAnimation";
    public const string CoinPath = "Animations/CoinAnimation";
    public const string LightningPath = "Animations/LightningAnimation";
    public const string FlaresPath = "Animations/FlaresAnimation";

    private readonly DiContainer _diContainer;
    private readonly IAudioManager _audioManager;
    private readonly ILogger _log;
    private readonly List<BurstAnimation> _burstsAnimations = new();
    private readonly List<CoinAnimation> _coinAnimations = new();
    private readonly List<LightningAnimation> _lightningAnimations = new();
    private readonly List<FlaresAnimation> _flaresAnimations = new();
    private readonly HashSet<string> _reportedMissing = new();

    public AnimationsController(DiContainer diContainer, IAudioManager audioManager, ILogger<AnimationsController> log)
    {
        _diContainer = diContainer;
        _audioManager = audioManager;
        _log = log;
    }

    public void PlayBurst(Vector3 position, Color color)
    {
        if (Take(_burstsAnimations, BurstPath, position) is { } burst) burst.Play(color);
    }

    public void PlayCoins(Vector3 position) => Take(_coinAnimations, CoinPath, position)?.Play();

    public void PlayLightning(Vector3 position)
    {
        Take(_lightningAnimations, LightningPath, position)?.Play();
        _audioManager.PlayLightning();
    }

    public void PlayFlares(Vector3 position)
    {
        Take(_flaresAnimations, FlaresPath, position)?.Play();
        _audioManager.PlayLevelPass();
    }

    private T? Take<T>(List<T> pool, string path, Vector3 position) where T : GameAnimation
    {
        T? effect = null;
        for (int i = 0; i < pool.Count; i++)
        {
            var candidate = pool[i];
            if (candidate.IsDestroyed || candidate.IsPlaying) continue;
            effect = candidate;
            break;
        }
        if (effect is null)
        {
            var root = _diContainer.Instantiate(path);
            effect = root?.GetComponent<T>();
            if (effect is null)
            {
                if (_reportedMissing.Add(path))
                    _log.LogError("The effect template {Path} is missing or has no {Kind}; the effect is not shown", path, typeof(T).Name);
                root?.Destroy();
                return null;
            }
            pool.Add(effect);
        }
        effect.SetPosition(position);
        return effect;
    }
}
