using Tintfall.Engine;

namespace Tintfall;

/// <summary>Owns the global time scale: play speeds up as cubes break and returns to normal at every level end.</summary>
public sealed class TimeController(GameTime time) : ITimeController
{
    public const float MaxTimeScale = 2.0f;

    private readonly GameTime _time = time;

    public void Initialize() => _time.TimeScale = 1f;

    public void IncreaseTimeScale(float value) => _time.TimeScale = MathF.Min(_time.TimeScale + value, MaxTimeScale);

    public void ResetTimeScale() => _time.TimeScale = 1f;

    public void Dispose() => _time.TimeScale = 1f;
}
