using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Plays every sound effect through one audio source that lives in the persistent scene, so sounds carry on
/// across scene switches. The sound setting mutes that source; nothing else decides whether a sound is heard.
/// Under the effects runs the music of the scene on screen, while both sound and music are on and the game is
/// not paused.
/// </summary>
public sealed class AudioManager(DiContainer diContainer, ISettingsManager settingsManager, SceneManager scenes,
    IPauseManager pauses, IAudioOutput output, ILogger<AudioManager> log) : IAudioManager
{
    public const string ConfigPath = "AudioConfig";
    public const string ViewPath = "AudioView";
    public const string GameMusicPath = "Music/Game";
    public const string CityMusicPath = "Music/City";

    private readonly DiContainer _diContainer = diContainer;
    private readonly ISettingsManager _settingsManager = settingsManager;
    private AudioSource? _audioSource;
    private MusicLoop? _gameMusic, _cityMusic, _sceneMusic;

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

        // Both loops are made in the background from the start, so the city's is ready by the first visit.
        _gameMusic = _diContainer.Scene.Resources.Load<MusicLoop>(GameMusicPath);
        _cityMusic = _diContainer.Scene.Resources.Load<MusicLoop>(CityMusicPath);
        if (_gameMusic is not null) output.PrepareMusic(_gameMusic);
        if (_cityMusic is not null) output.PrepareMusic(_cityMusic);
        if (scenes.Current is { } current) _sceneMusic = MusicFor(current.Name) ?? _gameMusic;
        scenes.SceneLoaded.Subscribe(scene =>
        {
            // A scene without music of its own (the loading view) leaves the last one playing.
            _sceneMusic = MusicFor(scene.Name) ?? _sceneMusic;
            UpdateMusic();
        });
        _settingsManager.Sound.Subscribe(_ => UpdateMusic());
        _settingsManager.Music.Subscribe(_ => UpdateMusic());
        // A paused game falls quiet (the music fades out) and the music comes back with the level.
        pauses.IsPaused.Subscribe(_ => UpdateMusic());
    }

    public void PlayOneShot(AudioClip? clip, float volume) => _audioSource?.PlayOneShot(clip, volume);

    public void DuckMusic()
    {
        if (_audioSource is { Mute: false }) output.DuckMusic();
    }

    private MusicLoop? MusicFor(string scene) => scene switch
    {
        GameApp.GameSceneName => _gameMusic,
        GameApp.CitySceneName => _cityMusic,
        _ => null,
    };

    private void UpdateMusic() =>
        output.PlayMusic(_settingsManager.Sound.Value && _settingsManager.Music.Value && !pauses.IsPaused.Value
            ? _sceneMusic : null);
}
