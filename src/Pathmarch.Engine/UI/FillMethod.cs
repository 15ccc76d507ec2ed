namespace Pathmarch.Engine;

/// <summary>How an <see cref="Image"/> shows only part of itself according to its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Drawn whole; the fill amount is ignored.</summary>
    None,

    /// <summary>A strip growing across the width from <see cref="FillOrigin.Left"/> or <see cref="FillOrigin.Right"/>.</summary>
    Horizontal,

    /// <summary>A strip growing up the height from <see cref="FillOrigin.Bottom"/> or <see cref="FillOrigin.Top"/>.</summary>
    Vertical,

    /// <summary>A pie slice sweeping round the centre, starting at the edge named by the fill origin.</summary>
    Radial360,
}
