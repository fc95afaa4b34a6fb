using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Where a replay asked for from inside the game (the daily card's WATCH BEST) is played. The window host says
/// it can show one and plays each request in a game of its own, which saves nothing; without a host nothing is
/// offered.
/// </summary>
public sealed class ReplayViewer
{
    /// <summary>Set by a host that plays the requests.</summary>
    public bool IsAvailable { get; set; }

    public EventStream<Replay> Requested { get; } = new();

    public void Watch(Replay replay)
    {
        if (IsAvailable) Requested.Fire(replay);
    }
}
