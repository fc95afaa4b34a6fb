namespace Tintfall;

/// <summary>The one line a teaching level shows about its move, with the number of the level that teaches it.</summary>
public sealed record LevelHint(int Level, string Text);
