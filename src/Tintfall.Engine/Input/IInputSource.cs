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
