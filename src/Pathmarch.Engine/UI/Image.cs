namespace Pathmarch.Engine;

/// <summary>
/// A flat-coloured UI element: a rectangle, rounded rectangle, circle or procedural icon filling its
/// <see cref="RectTransform"/>, optionally showing only part of itself by <see cref="FillAmount"/>.
/// With <see cref="RaycastTarget"/> it catches the pointer for the buttons and triggers above it.
/// </summary>
public sealed class Image : Component, IFadeable, IFillable
{
    public Color Color = Color.White;

    /// <summary>A disabled image is not drawn and does not catch the pointer.</summary>
    public bool Enabled = true;

    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a <see cref="ImageShape.RoundedRectangle"/>, in reference units.</summary>
    public float CornerRadius;

    /// <summary>The icon drawn when <see cref="Shape"/> is <see cref="ImageShape.Icon"/>.</summary>
    public ImageIcon Icon = ImageIcon.None;

    public FillMethod FillMethod = FillMethod.None;

    public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>Direction of a <see cref="FillMethod.Radial360"/> sweep, as seen on screen.</summary>
    public bool FillClockwise = true;

    /// <summary>Whether the image takes part in pointer routing: it catches a press over it (and blocks what is below).</summary>
    public bool RaycastTarget = true;

    [Authored]
    private float _fillAmount = 1f;

    /// <summary>The shown part, 0 to 1 (clamped); used only with a <see cref="FillMethod"/> other than None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour's alpha, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }
}
