namespace Pathmarch.Engine;

/// <summary>Something with a fill amount (0 to 1) that <see cref="TweenExtensions.TweenFill"/> can animate.</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}
