using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// One power-up look of a cube, a gate or the ball: the child object that shows it, and whether the owner's own
/// body is hidden while it shows.
/// </summary>
public sealed record PowerUp(PowerUpId Id, SceneObject VisualObject, bool DisableMainRenderer);
