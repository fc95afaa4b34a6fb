using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Picks its element's scale from the screen's shape, once, before the first frame: the first setting whose
/// aspect-ratio range (height / width, bounds excluded) holds the screen's. No match leaves the scale as authored.
/// </summary>
public sealed class ScaleAdjuster : Component
{
    public Setting[] _settings = Array.Empty<Setting>();

    protected override void Start()
    {
        var screen = Scene.Host.Platform.Screen;
        float ratio = screen.Height / (float)screen.Width;
        foreach (var setting in _settings)
        {
            if (setting is null || !(setting.AspectRatioMin < ratio && ratio < setting.AspectRatioMax)) continue;
            Transform.LocalScale = setting.Scale;
            return;
        }
    }

    /// <summary>One range of screen shapes and the scale it gets; the label is for the author only.</summary>
    public sealed class Setting
    {
        public string Label = "";
        public float AspectRatioMin;
        public float AspectRatioMax;
        public Vector3 Scale = Vector3.One;
    }
}
