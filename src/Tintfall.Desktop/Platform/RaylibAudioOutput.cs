using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Sends the game's mix to the speakers. The mixing is ours (<see cref="Mixer"/>): raylib asks for it through one
/// stereo stream from its audio thread, and the <see cref="SoftLimiter"/> sits on raylib's final mix, so nothing
/// reaching the device ever goes past full scale. Without an audio device everything is ignored after one log line.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// raylib scales a centred stream by its pan law (0.6875 on each side); the stream's volume undoes that, so
    /// the mix reaches the limiter exactly as the mixer made it.
    /// </summary>
    public const float PanLawCompensation = 1f / 0.6875f;

    /// <summary>The device rate is the system's choice and raylib does not tell it; the limiter's timing assumes the usual one.</summary>
    private const int AssumedDeviceRate = 48000;

    // raylib's callbacks are plain functions with no user pointer: one output per process reaches them through these.
    private static Mixer? s_mixer;
    private static SoftLimiter? s_limiter;

    private readonly ILogger _log;
    private readonly bool _available;
    private readonly Mixer? _mixer;
    private AudioStream _stream;
    private Task _preparing = Task.CompletedTask;

    public RaylibAudioOutput(ILoggerFactory loggerFactory)
        : this(loggerFactory, AudioDevices.Present(Environment.GetEnvironmentVariable))
    {
    }

    /// <param name="devicePresent">Whether a sound device could be there at all; without one raylib's audio is never started.</param>
    internal RaylibAudioOutput(ILoggerFactory loggerFactory, bool devicePresent)
    {
        _log = loggerFactory.CreateLogger("Audio");
        if (devicePresent)
        {
            Raylib.InitAudioDevice();
            _available = Raylib.IsAudioDeviceReady();
        }
        if (!_available)
        {
            _log.LogWarning("No audio device is available; the game plays silently");
            return;
        }

        _mixer = new Mixer();
        s_mixer = _mixer;
        s_limiter = new SoftLimiter(AssumedDeviceRate);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _log.LogWarning("The audio stream could not be opened; the game plays silently");
            Raylib.CloseAudioDevice();
            _available = false;
            s_mixer = null;
            s_limiter = null;
            _mixer = null;
            return;
        }
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.SetAudioStreamVolume(_stream, PanLawCompensation);
        Raylib.AttachAudioMixedProcessor(&Limit);
        Raylib.PlayAudioStream(_stream);
    }

    public bool Muted { get; set; }
    public bool Available => _available;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Muted || _mixer is null) return;
        _mixer.Play(clip, volume);
    }

    public void PrepareMusic(MusicLoop loop)
    {
        // One loop after another, so that rendering takes one core from a start that is busy enough.
        if (_mixer is not null) _preparing = _preparing.ContinueWith(_ => loop.Prepare(), TaskScheduler.Default).Unwrap();
    }

    public void PlayMusic(MusicLoop? loop)
    {
        if (_mixer is null) return;
        loop?.Prepare();
        _mixer.SetMusic(loop);
    }

    public void DuckMusic() => _mixer?.DuckMusic();

    public void Dispose()
    {
        if (!_available) return;
        Raylib.DetachAudioMixedProcessor(&Limit);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        if (_mixer is { } m && s_limiter is { } limiter)
            _log.LogInformation("Mixed {Seconds:F0} s of sound: {Cuts} voices given up (the loudest at {Cut:F3}), the limiter down to {Gain:F2} at most",
                m.Rendered / (double)Mixer.SampleRate, m.Cuts, m.LoudestCut, limiter.LowestGain);
        s_mixer = null;
        s_limiter = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        // An exception must not cross into the audio thread's native code; a broken block plays as silence.
        try
        {
            if (s_mixer is { } mixer) mixer.Render(out_);
            else out_.Clear();
        }
        catch (Exception)
        {
            out_.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames)
    {
        var mix = new Span<float>(buffer, (int)frames * 2);
        try
        {
            s_limiter?.Process(mix);
        }
        catch (Exception)
        {
            mix.Clear();
        }
    }
}
