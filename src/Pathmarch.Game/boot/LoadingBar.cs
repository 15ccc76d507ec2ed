using System.Globalization;
using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>
/// The boot scene's loading bar: an image filled to the load's progress, animated to each new value, with the
/// figure in per cent beside it.
/// </summary>
/// <remarks>
/// The progress changes every frame of a load, so the fill is animated here rather than by a tween: a tween
/// replaced every frame would never get its first step.
/// </remarks>
public sealed class LoadingBar : Behaviour
{
    public const float FillSeconds = 0.15f;

    public Image? filingImage;

    /// <summary>Shows the progress in per cent; optional.</summary>
    public Text? percentText;

    private float _from;
    private float _elapsed = FillSeconds;

    /// <summary>Raised with every progress asked for, after clamping.</summary>
    public GameEvent<float> OnProgress { get; } = new();

    /// <summary>The last progress asked for (0 to 1); the fill reaches it <see cref="FillSeconds"/> later.</summary>
    public float Progress { get; private set; }

    /// <summary>Animates the fill to <paramref name="progress"/>, clamped to 0..1, over <see cref="FillSeconds"/>.</summary>
    public void SetProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        if (filingImage is not null)
        {
            _from = filingImage.FillAmount;
            _elapsed = 0f;
        }

        if (percentText is not null)
        {
            percentText.Value = MathF.Round(Progress * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }

        OnProgress.Invoke(Progress);
    }

    protected override void OnUpdate()
    {
        if (filingImage is null || _elapsed >= FillSeconds)
        {
            return;
        }

        _elapsed = MathF.Min(FillSeconds, _elapsed + Time.DeltaTime);
        var t = _elapsed / FillSeconds;
        filingImage.FillAmount = _from + ((Progress - _from) * Easing.Evaluate(Ease.OutQuad, t));
    }
}
