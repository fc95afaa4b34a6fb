namespace Tintfall;

public enum CameraBlendStyle { Cut, EaseInOut }

/// <summary>How the brain moves from one live virtual camera to the next.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);

    public static CameraBlend EaseInOut(float time) => new(CameraBlendStyle.EaseInOut, time);

    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0f;
}
