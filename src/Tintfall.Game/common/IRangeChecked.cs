namespace Tintfall;

/// <summary>
/// A saved record that knows the range of its values. Loading calls <see cref="KeepInRange"/>, so a hand-edited
/// or damaged record (a level of 0, negative coins) is brought back into range before the game uses it.
/// </summary>
public interface IRangeChecked
{
    /// <summary>Moves every value that is out of range to the nearest value in range; true when any was moved.</summary>
    bool KeepInRange();
}
