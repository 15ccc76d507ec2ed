using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>The boot scene's loading bar: an image filled to the load's progress, animated to each new value.</summary>
public sealed class LoadingBar : Behaviour
{
    public const float FillSeconds = 0.15f;

    public Image? filingImage;

    private FillTween? _fill;

    /// <summary>The last progress asked for (0 to 1); the fill reaches it <see cref="FillSeconds"/> later.</summary>
    public float Progress { get; private set; }

    /// <summary>Animates the fill to <paramref name="progress"/>, clamped to 0..1, over <see cref="FillSeconds"/>.</summary>
    public void SetProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        if (filingImage is null)
        {
            return;
        }

        _fill?.Kill();
        _fill = filingImage.TweenFill(Progress, FillSeconds);
    }
}
