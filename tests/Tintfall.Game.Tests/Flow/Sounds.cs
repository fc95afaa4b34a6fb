using Tintfall.Engine;

namespace Tintfall.Tests.Flow;

/// <summary>The names of the clips the headless audio output played, from a point on.</summary>
internal sealed class Sounds(GameHarness game)
{
    private readonly SoundLog _output = (SoundLog)game.Platform.Audio;
    private int _from;

    /// <summary>Forgets what was played so far.</summary>
    public void Mark() => _from = _output.History.Count;

    public List<string> Played()
    {
        var names = new List<string>();
        for (int i = _from; i < _output.History.Count; i++) names.Add(_output.History[i].Clip.Name);
        return names;
    }

    public int Count(string clip) => Played().FindAll(n => n == clip).Count;
}
