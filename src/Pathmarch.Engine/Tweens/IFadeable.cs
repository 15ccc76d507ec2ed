namespace Pathmarch.Engine;

/// <summary>Something with an opacity that <see cref="TweenExtensions.TweenFade"/> can animate (sprites, images, groups).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
