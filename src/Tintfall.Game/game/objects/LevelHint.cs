namespace Tintfall;

/// <summary>
/// The one line a teaching level shows about its move, with the number of the level that teaches it, and whether its
/// first throw of an attempt plays slowly until the lesson is learnt.
/// </summary>
public sealed record LevelHint(int Level, string Text, bool SlowFirstThrow = false);
