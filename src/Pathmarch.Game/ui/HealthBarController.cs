using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.UI;

/// <summary>
/// The bar that floats over a unit, follows the health of the unit's damageable record, drains with a short
/// animation and turns to the warning colour below a threshold. It sits on a world-space canvas that is a
/// child of the unit; the canvas keeps the bar's camera and world offset, and the renderer puts the bar at the
/// offset from the unit and tilts it towards that camera each time it draws it, so the bar has nothing to do in a
/// frame without a hit.
/// </summary>
public sealed class HealthBarController : Behaviour
{
    private const float FillSeconds = 0.3f;
    private const float ResetSeconds = 0.01f;

    public float maxHealth = 100f;

    public float currentHealth = 100f;

    public Image? healtFillBar;

    public Image? healthFrameBar;

    public GameEvent OnReachedZeroHealth = new();

    /// <summary>The camera the bar turns to; one that is destroyed gives way to the main camera of the moment.</summary>
    public Camera? mainCamera
    {
        get => BarCanvas.FacingCamera;
        set => BarCanvas.FacingCamera = value;
    }

    public float normalizedMinHealthForTargetColor = 0.2f;

    public Color targetColor = Color.Red;

    public Color originalColor = Color.Green;

    /// <summary>Where the bar floats from the unit's origin, in world axes.</summary>
    public Vector3 localOffset
    {
        get => BarCanvas.WorldOffset;
        set => BarCanvas.WorldOffset = value;
    }

    private FillTween? _fillTween;
    private Canvas? _canvas;

    private Canvas BarCanvas => _canvas ??= GetComponent<Canvas>() ?? throw new InvalidOperationException($"The health bar '{Name}' has no canvas of its own to be drawn on.");

    private Image FillBar => healtFillBar ?? throw new InvalidOperationException($"The health bar '{Name}' has no fill image.");

    /// <summary>Binds the bar to a unit: it shows the unit's health now as full and follows every later change.</summary>
    public void SetHealth(ICombatDamageable damageable)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        var data = damageable.GetCombatDamageableData();
        SetHealth(data.GetHealth());
        data.GetOnHealthModified().AddListener(FollowRecord);
    }

    /// <summary>Moves the bar down by <paramref name="decrease"/> (up when negative), kept within 0 and the maximum.</summary>
    public void DecreaseHealth(float decrease)
    {
        var health = currentHealth - decrease;
        if (health <= 0f)
        {
            health = 0f;
        }
        else if (health > maxHealth)
        {
            health = maxHealth;
        }

        // A unit bound with no health at all shows an empty bar rather than a fraction of nothing.
        var fraction = maxHealth > 0f ? health / maxHealth : 0f;
        StartFill(fraction, FillSeconds);
        if (fraction < normalizedMinHealthForTargetColor)
        {
            SetTargetColor();
        }
        else
        {
            SetOriginalColor();
        }

        if (health == 0f)
        {
            OnReachedZeroHealth.Invoke();
        }

        currentHealth = health;
    }

    /// <summary>Shows full health again.</summary>
    public void ResetHealth()
    {
        currentHealth = maxHealth;
        StartFill(1f, ResetSeconds);
        SetOriginalColor();
    }

    public void SetOriginalColor() => FillBar.Color = originalColor;

    public void SetTargetColor() => FillBar.Color = targetColor;

    /// <summary>Switches the bar off (a dead minion's bar).</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Takes <paramref name="health"/> as the full bar and finds the camera to face, without following any record.</summary>
    internal void SetHealth(float health)
    {
        maxHealth = health;
        currentHealth = health;
        mainCamera = Camera.Main;

        // The one fill tween is made idle here, ahead of the first hit.
        if (_fillTween is null && healtFillBar is not null)
        {
            _fillTween = healtFillBar.TweenFill(healtFillBar.FillAmount, FillSeconds);
            _fillTween.Kill();
        }
    }

    private void FollowRecord(ICombatDamageableData data) => DecreaseHealth(currentHealth - data.GetHealth());

    private void StartFill(float fraction, float seconds)
    {
        // The new fill starts from wherever the previous one has brought the bar; one tween serves every fill.
        _fillTween = _fillTween is null ? FillBar.TweenFill(fraction, seconds) : _fillTween.Restart(fraction, seconds);
    }

}
