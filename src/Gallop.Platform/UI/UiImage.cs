using System.Numerics;

namespace Gallop.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where the fill starts: Left/Right for horizontal, Top/Bottom for vertical, the start direction for radial.</summary>
public enum FillOrigin { Left, Right, Top, Bottom }

/// <summary>
/// A picture (see <see cref="Pictures"/>) drawn in its element's rectangle, multiplied by <see cref="color"/>.
/// Pictures with a slice border (the rounded panels) keep their corners unstretched.
/// </summary>
public sealed class UiImage : Component
{
    private float _fillAmount = 1f;

    public string picture = "white";
    public Vector4 color = Vector4.One;
    public FillMethod fillMethod;
    public FillOrigin fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Fit the picture inside the rectangle without stretching it (centred).</summary>
    public bool preserveAspect;
    /// <summary>Size of the slice border in reference pixels per picture pixel (bigger = rounder corners).</summary>
    public float sliceScale = 1f;
    /// <summary>Catches the pointer, so buttons drawn under it are not clicked (modal panels).</summary>
    public bool raycastTarget = true;

    /// <summary>Visible fraction, 0 to 1 (values outside are clamped; NaN reads as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
