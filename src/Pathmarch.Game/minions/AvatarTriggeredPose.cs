using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Util;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A short pose played each time its animator trigger is set (a sword raised for the war call, a strike):
/// the pivot turns by <see cref="poseRotation"/> and moves by <see cref="poseOffset"/> over
/// <see cref="riseTime"/>, holds for <see cref="holdTime"/> and returns to rest over <see cref="fallTime"/>.
/// A trigger during the pose starts it again from where it is. The animator's trigger is found when the pose is
/// created; a pose at rest costs one read a frame.
/// </summary>
public sealed class AvatarTriggeredPose : Behaviour
{
    public Animator? animator;

    public string trigger = "";

    public Transform? pivot;

    /// <summary>Euler degrees about the pivot's own axes at the full pose; the pivot turns the shortest way there, so keep it under half a turn.</summary>
    public Vector3 poseRotation;

    /// <summary>Local offset of the pivot at the full pose.</summary>
    public Vector3 poseOffset;

    public float riseTime = 0.15f;

    public float holdTime = 0.3f;

    public float fallTime = 0.25f;

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private Quaternion _poseTurn;
    private AvatarParameterSlot _trigger;
    private float _elapsed;
    private float _envelope;
    private bool _playing;
    private bool _ready;

    /// <summary>How far into the pose the pivot is, from 0 (rest) to 1 (full pose).</summary>
    public float Weight => Easing.Evaluate(Ease.InOutSine, _envelope);

    protected override void OnCreate()
    {
        if (animator is null || pivot is null || !animator.HasParameter(trigger))
        {
            Enabled = false;
            throw new InvalidOperationException($"The pose of '{Name}' needs a pivot and an animator that declares its trigger '{trigger}'.");
        }

        _trigger = AvatarParameterSlot.Find(animator, trigger, AnimatorParameterKind.Trigger);
        _restPosition = pivot.LocalPosition;
        _restRotation = pivot.LocalRotation;
        _poseTurn = MathUtil.Euler(poseRotation);
        animator.WakeOnChange(this);
        _ready = true;
    }

    protected override void OnDisable()
    {
        _playing = false;
        _envelope = 0f;
        if (_ready)
        {
            Apply();
        }
    }

    protected override void OnUpdate()
    {
        if (_trigger.ConsumeTrigger())
        {
            _playing = true;
            _elapsed = _envelope * riseTime;
        }

        if (!_playing)
        {
            // Nothing to play until the trigger is set, which wakes the pose through the animator.
            Sleep();
            return;
        }

        _elapsed += Time.DeltaTime;
        var envelope = Envelope(_elapsed);
        _playing = _elapsed < riseTime + holdTime + fallTime;

        // The pivot always holds the pose of the last envelope: through the hold (and a paused game) nothing moves.
        if (envelope == _envelope)
        {
            return;
        }

        _envelope = envelope;
        Apply();
    }

    /// <summary>The pose's strength at <paramref name="time"/> seconds: a linear rise, the hold, a linear fall.</summary>
    private float Envelope(float time)
    {
        if (time < riseTime)
        {
            return PebbleUtilities.Remap(time, 0f, riseTime, 0f, 1f);
        }

        var falling = time - riseTime - holdTime;
        if (falling <= 0f)
        {
            return 1f;
        }

        return fallTime > 0f ? MathF.Max(0f, PebbleUtilities.Remap(falling, 0f, fallTime, 1f, 0f)) : 0f;
    }

    private void Apply()
    {
        var weight = Weight;
        pivot!.SetLocalPositionAndRotation(_restPosition + (poseOffset * weight), _restRotation * Quaternion.Slerp(Quaternion.Identity, _poseTurn, weight));
    }
}
