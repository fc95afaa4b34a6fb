using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Plays the game's synthesised clips through raylib. Each clip becomes one sound plus a few aliases that
/// share its samples, so the same one-shot can overlap itself (a burst of cube breaks) without cutting off.
/// Without an audio device everything is silently ignored after one log line.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipVoices?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly ILogger _log;
    private readonly bool _available;

    public RaylibAudioOutput(ILoggerFactory loggerFactory)
    {
        _log = loggerFactory.CreateLogger("Audio");
        if (AudioDevices.Present(Environment.GetEnvironmentVariable))
        {
            Raylib.InitAudioDevice();
            _available = Raylib.IsAudioDeviceReady();
        }
        if (!_available) _log.LogWarning("No audio device is available; the game plays silently");
    }

    public bool Muted { get; set; }
    public bool Available => _available;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Muted || !_available || clip.Samples.Length == 0) return;
        if (float.IsNaN(volume) || volume <= 0f) return;
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _clips[clip] = voices;
        }
        if (voices is null) return;
        voices.Play(Math.Min(volume, 1f));
    }

    private ClipVoices? Load(AudioClip clip)
    {
        var wav = WavEncoder.Encode(clip.Samples, Math.Max(1, clip.SampleRate));
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.LogWarning("The sound {Clip} could not be prepared and is skipped", clip.Name);
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        return new ClipVoices(voices);
    }

    public void Dispose()
    {
        foreach (var voices in _clips.Values) voices?.Unload();
        _clips.Clear();
        if (_available) Raylib.CloseAudioDevice();
    }

    private sealed class ClipVoices(Sound[] voices)
    {
        private int _next;

        public void Play(float volume)
        {
            // A free voice if there is one; otherwise the one started longest ago gives way.
            int pick = -1;
            for (int i = 0; i < voices.Length; i++)
            {
                int v = (_next + i) % voices.Length;
                if (!Raylib.IsSoundPlaying(voices[v])) { pick = v; break; }
            }
            if (pick < 0) pick = _next;
            _next = (pick + 1) % voices.Length;
            Raylib.SetSoundVolume(voices[pick], volume);
            Raylib.PlaySound(voices[pick]);
        }

        public void Unload()
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
