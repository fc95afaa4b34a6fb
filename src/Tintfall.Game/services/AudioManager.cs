using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Plays every sound effect through one audio source that lives in the persistent scene, so sounds carry on
/// across scene switches. The sound setting mutes that source; nothing else decides whether a sound is heard.
/// </summary>
public sealed class AudioManager(DiContainer diContainer, ISettingsManager settingsManager, ILogger<AudioManager> log)
    : IAudioManager
{
    public const string ConfigPath = "AudioConfig";
    public const string ViewPath = "AudioView";

    private readonly DiContainer _diContainer = diContainer;
    private readonly ISettingsManager _settingsManager = settingsManager;
    private AudioSource? _audioSource;

    public AudioConfig Config { get; private set; } = new();

    public void Initialize()
    {
        var config = _diContainer.Scene.Resources.Load<AudioConfig>(ConfigPath);
        if (config is null) log.LogError("Audio config not found; the game plays no sounds");
        Config = config ?? new AudioConfig();

        var view = _diContainer.Instantiate(ViewPath);
        _audioSource = view?.GetComponent<AudioSource>();
        if (_audioSource is null)
        {
            log.LogError("Audio view not found; using a bare audio source");
            _audioSource = _diContainer.Scene.CreateObject(ViewPath).AddComponent<AudioSource>();
        }

        // The current setting arrives at once, so a saved "sound off" silences even the very first sound.
        var source = _audioSource;
        _settingsManager.Sound.Subscribe(on => source.Mute = !on);
    }

    public void PlayOneShot(AudioClip? clip, float volume) => _audioSource?.PlayOneShot(clip, volume);
}
