namespace Tintfall.Engine;

/// <summary>
/// A device that lives inside the loop rather than in the host: a demo player, an input replay. It writes into
/// the frame's <see cref="InputState"/> at the very start of every frame, after the host sampled the real devices
/// and before the interface or any game code reads the input, so its presses are seen exactly like real ones.
/// </summary>
public interface IInputSource
{
    void Feed(InputState input);
}

/// <summary>
/// Reads each frame's input after every device and <see cref="IInputSource"/> has written it and before anything
/// acts on it: what it sees is exactly what the game samples that frame (a recorder of replays).
/// </summary>
public interface IInputObserver
{
    void Sampled(InputState input);
}
