namespace Tintfall.Engine;

/// <summary>
/// A piece of music that repeats without a seam: interleaved stereo at <see cref="Mixer.SampleRate"/>, rendered
/// once in the background when first asked for, so neither the start nor a frame waits for it.
/// </summary>
public sealed class MusicLoop(string name, Func<float[]> render)
{
    private readonly object _gate = new();
    private Task? _rendering;
    private short[]? _samples;

    public string Name { get; } = name;

    /// <summary>The samples once rendered (16-bit, which halves the memory of a long loop), else null.</summary>
    public short[]? Samples => Volatile.Read(ref _samples);

    /// <summary>Whether rendering has been asked for.</summary>
    public bool Requested
    {
        get { lock (_gate) return _rendering is not null; }
    }

    /// <summary>Starts rendering on a worker thread if it has not started yet; the task ends when it is ready.</summary>
    public Task Prepare()
    {
        lock (_gate)
        {
            return _rendering ??= Task.Run(() =>
            {
                var floats = render();
                var pcm = new short[floats.Length & ~1];
                for (int i = 0; i < pcm.Length; i++)
                    pcm[i] = (short)MathF.Round(Math.Clamp(float.IsFinite(floats[i]) ? floats[i] : 0f, -1f, 1f) * 32767f);
                Volatile.Write(ref _samples, pcm);
            });
        }
    }
}
