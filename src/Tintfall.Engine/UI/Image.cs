namespace Tintfall.Engine;

/// <summary>
/// A coloured shape or icon filling its rect. <see cref="Sprite"/> names it, one of <see cref="SpriteNames.Interface"/>;
/// an unknown name draws as a plain rect.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public string Sprite { get; set; } = SpriteNames.Rect;

    /// <summary>How much of the image shows, 0..1; only used when <see cref="Fill"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>0 fills from the left/bottom/top, 1 from the right/top/bottom, by method.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in reference units for "rounded" (0 lets the renderer pick a fitting one).</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// Width in reference units over which a rounded rect, pill or circle fades out, half inside and half outside
    /// its outline (0: a crisp edge): a soft shadow or glow in one piece.
    /// </summary>
    public float Softness { get; set; }

    /// <summary>Keeps an icon's aspect ratio inside a rect of another shape.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Optional look parameters (shine and the like); null draws the plain shape.</summary>
    public UiMaterial? Material { get; set; }
}
