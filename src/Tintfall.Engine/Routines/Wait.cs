namespace Tintfall.Engine;

/// <summary>What a routine waits for when it yields one of these; see <see cref="Wait"/>.</summary>
public sealed class WaitInstruction
{
    internal enum WaitKind { ScaledSeconds, RealSeconds, Until, While, FixedStep }

    internal WaitInstruction(WaitKind kind, float seconds = 0, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal float Seconds { get; }
    internal Func<bool>? Condition { get; }
}

/// <summary>
/// The waits a routine can yield. Besides these, <c>yield return null</c> waits for the next frame,
/// <c>yield return otherRoutine</c> waits for a started routine to end, and yielding an iterator runs it
/// as a nested routine and carries on when it is done. Every wait lasts at least until the next frame.
/// An instruction holds no state of its own: one kept in a field may be yielded again and again, by any
/// number of routines, which saves an allocation per wait in routines that loop.
/// </summary>
public static class Wait
{
    /// <summary>Resumes in the first routine phase after a fixed (physics) step has run.</summary>
    public static readonly WaitInstruction FixedStep = new(WaitInstruction.WaitKind.FixedStep);

    /// <summary>Seconds of scaled game time.</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitInstruction.WaitKind.ScaledSeconds, seconds);

    /// <summary>Seconds of real time, ignoring the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new(WaitInstruction.WaitKind.RealSeconds, seconds);

    /// <summary>Checked once a frame; resumes in the first frame in which <paramref name="condition"/> is true.</summary>
    public static WaitInstruction Until(Func<bool> condition) =>
        new(WaitInstruction.WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Checked once a frame; resumes in the first frame in which <paramref name="condition"/> is false.</summary>
    public static WaitInstruction While(Func<bool> condition) =>
        new(WaitInstruction.WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));
}
