using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.UI;

/// <summary>
/// A coin on a level's ground. When the hero touches it, it bursts, flies to the top-right corner of the
/// screen in the camera's own space (so it keeps its aim while the camera moves) and adds one coin to the
/// balance when it arrives. Minions and every other body pass through it.
/// </summary>
/// <remarks>
/// A coin is waiting (trigger on) until the hero touches it, flying (trigger off, a child of the camera) until
/// it comes within <see cref="ArriveDistance"/> of the corner, then spent (inactive, never reused). A coin still
/// flying when the scene unloads dies with it and adds nothing.
/// </remarks>
public sealed class PebbleCoin : Behaviour
{
    /// <summary>How far in front of the camera the corner the coin flies to lies.</summary>
    public const float TargetDepth = 8f;

    /// <summary>How close to the corner the coin counts as arrived.</summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>Units per second the coin flies at, in the camera's space.</summary>
    public const float FlightSpeed = 12f;

    public const float ShrinkBy = -0.19f;
    public const float ShrinkSeconds = 0.3f;
    public const float ShrinkDelay = 0.4f;

    public VisualEffectAssetSO? pickupEffect;
    public Collider? coinCollider;

    private Vector3 _target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<HeroCharacterController>() is null)
        {
            return;
        }

        var effect = pickupEffect ?? throw new InvalidOperationException($"The coin '{Name}' has no pickupEffect.");
        var trigger = coinCollider ?? throw new InvalidOperationException($"The coin '{Name}' has no coinCollider.");
        FXManager.get.SpawnEffect(effect, Transform.Position, null);
        trigger.Enabled = false;
        StartRoutine(GoToUI());
    }

    private IEnumerator GoToUI()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException($"The coin '{Name}' has no main camera to fly towards.");
        var view = camera.Transform;
        Transform.SetParent(view, worldPositionStays: true);
        var corner = camera.ScreenToWorldPoint(new Vector2(Screen.Width, Screen.Height), TargetDepth);
        _target = view.InverseTransformPoint(corner);
        Transform.TweenScaleBy(new Vector3(ShrinkBy), ShrinkSeconds).SetDelay(ShrinkDelay);

        while (Vector3.Distance(Transform.LocalPosition, _target) > ArriveDistance)
        {
            yield return null;
            Transform.LocalPosition = MoveTowards(Transform.LocalPosition, _target, FlightSpeed * Time.DeltaTime);
        }

        CurrencyManager.get.AddCoins(1);
        SceneObject.SetActive(false);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var offset = to - from;
        var distance = offset.Length();
        return distance <= maxStep || distance == 0f ? to : from + (offset * (maxStep / distance));
    }
}
