using Tintfall.Engine;

namespace Tintfall;

/// <summary>The board of one level.</summary>
public sealed class Level : Component
{
}
