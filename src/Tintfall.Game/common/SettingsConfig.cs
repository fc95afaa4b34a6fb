namespace Tintfall;

/// <summary>Authored camera and speed settings; not saved with the player's data.</summary>
public sealed class SettingsConfig
{
    public float MinCameraDistance = 8f;
    public float MaxCameraDistance = 40f;
    public float DefaultCameraDistance = 20f;
    public bool DefaultAutoAcceleration = true;
}
