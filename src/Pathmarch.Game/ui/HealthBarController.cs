using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.UI;

/// <summary>
/// The bar that floats over a unit, follows the health of the unit's damageable record, drains with a short
/// animation and turns to the warning colour below a threshold. It sits on a world-space canvas that is a
/// child of the unit, keeps a fixed world offset from the unit and tilts towards the camera from there. The pose
/// is worked out again only in a frame in which the unit, the camera, the offset or the bar itself has moved.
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

    public Camera? mainCamera;

    public float normalizedMinHealthForTargetColor = 0.2f;

    public Color targetColor = Color.Red;

    public Color originalColor = Color.Green;

    public Vector3 localOffset;

    public Vector3 targetPosition;

    private FillTween? _fillTween;
    private PlacementInputs? _placedFrom;
    private Vector3 _placedPosition;
    private Quaternion _placedRotation;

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

    protected override void OnUpdate()
    {
        // A camera that is only switched off is kept; only a destroyed one is replaced.
        if (!mainCamera.Exists())
        {
            mainCamera = Camera.Main;
        }

        var transform = Transform;
        var parent = transform.Parent;
        var inputs = parent is null
            ? new PlacementInputs(CameraPosition(), transform.Position, Quaternion.Identity, Vector3.One, localOffset)
            : new PlacementInputs(CameraPosition(), parent.Position, parent.Rotation, parent.LossyScale, localOffset);

        // Most units and the camera stand still from one frame to the next: the same inputs would write the same pose.
        if (inputs == _placedFrom && transform.LocalPosition == _placedPosition && transform.LocalRotation == _placedRotation)
        {
            return;
        }

        // The bar is turned from where it is put this frame, so that it faces the camera in the frame its unit moves.
        var placed = parent is null ? inputs.Unit : inputs.Unit + localOffset;
        Quaternion? turn = null;
        if (inputs.Camera is { } cameraPosition)
        {
            targetPosition = cameraPosition;
            targetPosition.X = placed.X;

            // Looking at the point and then turning half round about the bar's own up is looking away from it:
            // the image's face, which looks along -Z, ends up turned to the camera, tilted but never sideways.
            // Under a unit the turn is taken into the unit's space by the unit's own rotation, which is a unit quaternion.
            var look = FacingTurn(placed - targetPosition);
            turn = parent is null ? look : Quaternion.Conjugate(inputs.UnitRotation) * look;
        }

        var scale = inputs.UnitScale;
        if (parent is null || scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
        {
            if (turn is { } localTurn)
            {
                transform.LocalRotation = localTurn;
            }

            if (parent is not null)
            {
                transform.Position = placed;
            }
        }
        else
        {
            // The world offset carried into the unit's space by its rotation and scale: the point the world-position
            // setter would find by inverting the unit's matrix, without that inversion for every bar in every frame.
            var localPosition = Vector3.Transform(localOffset, Quaternion.Conjugate(inputs.UnitRotation)) / scale;
            if (turn is { } localTurn)
            {
                transform.SetLocalPositionAndRotation(localPosition, localTurn);
            }
            else
            {
                transform.LocalPosition = localPosition;
            }
        }

        _placedFrom = inputs;
        _placedPosition = transform.LocalPosition;
        _placedRotation = transform.LocalRotation;
    }

    /// <summary>
    /// <see cref="MathUtil.LookRotation(Vector3, Vector3)"/> of <paramref name="forward"/> about the world's up, for a
    /// forward without a sideways part. Pointing away from the camera's depth, as it does over a battlefield seen from
    /// behind its near edge, that is a turn about X alone, whose quaternion is read off the forward itself.
    /// </summary>
    private static Quaternion FacingTurn(Vector3 forward)
    {
        if (forward.Z <= 0f)
        {
            return MathUtil.LookRotation(forward, Vector3.UnitY);
        }

        var length = MathF.Sqrt((forward.Y * forward.Y) + (forward.Z * forward.Z));
        return Quaternion.Normalize(new Quaternion(-forward.Y, 0f, 0f, length + forward.Z));
    }

    private void FollowRecord(ICombatDamageableData data) => DecreaseHealth(currentHealth - data.GetHealth());

    private void StartFill(float fraction, float seconds)
    {
        // The new fill starts from wherever the previous one has brought the bar; one tween serves every fill.
        _fillTween = _fillTween is null ? FillBar.TweenFill(fraction, seconds) : _fillTween.Restart(fraction, seconds);
    }

    private Vector3? CameraPosition() => mainCamera is null ? null : mainCamera.Transform.Position;

    /// <summary>
    /// Everything the bar's pose is worked out from in one frame: the camera's position, the unit's position, rotation
    /// and scale (the bar's own position and no turn or scale when it has no unit) and the offset.
    /// </summary>
    private readonly record struct PlacementInputs(Vector3? Camera, Vector3 Unit, Quaternion UnitRotation, Vector3 UnitScale, Vector3 Offset);
}
