using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Util;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A short pose played each time its animator trigger is set (a sword raised for the war call, a strike):
/// the pivot turns by <see cref="poseRotation"/> and moves by <see cref="poseOffset"/> over
/// <see cref="riseTime"/>, holds for <see cref="holdTime"/> and returns to rest over <see cref="fallTime"/>.
/// A trigger during the pose starts it again from where it is. The animator's trigger is found when the pose is
/// created. The pose has no work between triggers: it notes when the trigger came and sleeps, and the pivot is
/// written from the game time since only when a frame is about to be drawn.
/// </summary>
public sealed class AvatarTriggeredPose : Behaviour, IDrawTimePose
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
    private TimeState? _clock;
    private DrawTimePoses? _poses;
    private double _startedAt;
    private bool _playing;
    private bool _ready;

    /// <summary>How far into the pose the pivot is, from 0 (rest) to 1 (full pose).</summary>
    public float Weight => Easing.Evaluate(Ease.InOutSine, EnvelopeNow());

    int IDrawTimePose.DrawPoseSlot { get; set; } = -1;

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
        _clock = World.Current.Clock;
        _poses = RenderView.Current.Poses;
        animator.WakeOnChange(this);
        _ready = true;
    }

    protected override void OnDisable()
    {
        _playing = false;
        if (_ready)
        {
            _poses!.Remove(this);
            Apply(0f);
        }
    }

    protected override void OnDestroy()
    {
        _poses?.Remove(this);
    }

    protected override void OnUpdate()
    {
        // Woken by the animator: a trigger set counts from the start of this frame's step, and a pose under way
        // starts again from where it is, as far into its rise as its strength.
        if (_trigger.ConsumeTrigger())
        {
            var envelope = EnvelopeNow();
            var clock = _clock!;
            _startedAt = clock.GameTime - clock.DeltaTime - (envelope * riseTime);
            _playing = true;
            _poses!.Add(this);
        }

        Sleep();
    }

    bool IDrawTimePose.PoseForDraw()
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var envelope = EnvelopeNow();
        Apply(envelope);
        return _playing;
    }

    /// <summary>The strength of the pose now; once past its end the pose is over and stays at rest.</summary>
    private float EnvelopeNow()
    {
        if (!_playing)
        {
            return 0f;
        }

        var elapsed = (float)(_clock!.GameTime - _startedAt);
        if (elapsed >= riseTime + holdTime + fallTime)
        {
            _playing = false;
            return 0f;
        }

        return Envelope(elapsed);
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

    private void Apply(float envelope)
    {
        var weight = Easing.Evaluate(Ease.InOutSine, envelope);
        pivot!.SetLocalPositionAndRotation(_restPosition + (poseOffset * weight), _restRotation * Quaternion.Slerp(Quaternion.Identity, _poseTurn, weight));
    }
}
