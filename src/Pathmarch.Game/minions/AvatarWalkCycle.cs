using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The walk of an avatar's look while its animator's "Running" bool is true: the body bobs once a step,
/// leans forward, sways from side to side and swings its limbs; when the bool goes false it settles back
/// to the rest pose it was built with. It eases in and out over <see cref="blendTime"/> seconds. The limbs, how
/// far they swing and their phases are taken when the walk is created. The walk has no work between changes of
/// "Running": it notes the time, weight and stride at each change and sleeps, and the pose at any later time
/// follows from the game time since; the body and limbs are written only when a frame is about to be drawn.
/// </summary>
public sealed class AvatarWalkCycle : Behaviour, IDrawTimePose
{
    public Animator? animator;

    /// <summary>The pivot that bobs, leans and sways; the limbs hang below it.</summary>
    public Transform? body;

    public float stepsPerSecond = 3f;

    /// <summary>Metres the body rises at the height of each step.</summary>
    public float bobHeight = 0.06f;

    /// <summary>Degrees the body leans forward while walking.</summary>
    public float leanAngle = 6f;

    /// <summary>Degrees the body rolls to the side of the stepping foot.</summary>
    public float swayAngle;

    public List<SwingingLimb> limbs = new();

    public float blendTime = 0.15f;

    private Vector3 _bodyRestPosition;
    private Quaternion _bodyRestRotation;
    private LimbSwing[] _limbs = Array.Empty<LimbSwing>();
    private AvatarParameterSlot _running;
    private TimeState? _clock;
    private DrawTimePoses? _poses;
    private double _since;
    private float _weightSince;
    private float _strideSince;
    private float _target;
    private bool _ready;

    /// <summary>How far into the walk pose the body is, from 0 (rest) to 1 (full stride).</summary>
    public float Weight => _ready ? WeightAt(_clock!.GameTime) : 0f;

    /// <summary>How far through its stride the walk is, from 0 up to 1; each half is one step.</summary>
    public float Stride => _ready ? StrideAt(_clock!.GameTime) : _strideSince;

    int IDrawTimePose.DrawPoseSlot { get; set; } = -1;

    protected override void OnCreate()
    {
        if (animator is null || body is null || !animator.HasParameter(IMinionAvatar.RunningParameter))
        {
            Enabled = false;
            throw new InvalidOperationException($"The walk of '{Name}' needs a body and an animator that declares the bool '{IMinionAvatar.RunningParameter}'.");
        }

        _running = AvatarParameterSlot.Find(animator, IMinionAvatar.RunningParameter, AnimatorParameterKind.Bool);
        _bodyRestPosition = body.LocalPosition;
        _bodyRestRotation = body.LocalRotation;

        // The limbs are read once here, with their rest poses: what swings and how far is part of the built look.
        _limbs = new LimbSwing[limbs.Count];
        for (var i = 0; i < limbs.Count; i++)
        {
            var limb = LimbOf(i);
            _limbs[i] = new LimbSwing(limb, limb.LocalRotation, limbs[i].swingAngle, limbs[i].phase * MathF.Tau);
        }

        // Neighbours in a battalion start at different points of the stride, so that they do not march in
        // lockstep; taken from where the minion stands rather than from the game's random numbers.
        var position = Transform.Position;
        _strideSince = MathF.Abs((position.X * 0.37f) + (position.Z * 0.61f)) % 1f;
        _clock = World.Current.Clock;
        _poses = RenderView.Current.Poses;
        _since = _clock.GameTime;
        animator.WakeOnChange(this);
        _ready = true;
    }

    protected override void OnDisable()
    {
        if (!_ready)
        {
            return;
        }

        Restart(_clock!.GameTime, 0f);
        _weightSince = 0f;
        _poses!.Remove(this);
        Pose(0f, _strideSince);
    }

    protected override void OnDestroy()
    {
        _poses?.Remove(this);
    }

    protected override void OnUpdate()
    {
        // Woken by a change of "Running" (or by being enabled): the new target holds from the start of this
        // frame's step, as a walk stepped every frame would have seen it.
        var clock = _clock!;
        Restart(clock.GameTime - clock.DeltaTime, _running.BoolValue ? 1f : 0f);
        if (_target > 0f || _weightSince > 0f)
        {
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

        var now = _clock!.GameTime;
        var weight = WeightAt(now);
        Pose(weight, StrideAt(now));
        return _target > 0f || weight > 0f;
    }

    /// <summary>Notes the weight and stride at <paramref name="time"/> and moves on toward <paramref name="target"/> from there.</summary>
    private void Restart(double time, float target)
    {
        if (time < _since)
        {
            time = _since;
        }

        _strideSince = StrideAt(time);
        _weightSince = WeightAt(time);
        _since = time;
        _target = target;
    }

    /// <summary>The blend at <paramref name="time"/>: it moves toward the target at 1/<see cref="blendTime"/> a second.</summary>
    private float WeightAt(double time)
    {
        var elapsed = time - _since;
        if (elapsed <= 0d || _weightSince == _target)
        {
            return _weightSince;
        }

        if (blendTime <= 0f)
        {
            return _target;
        }

        var blend = (float)(elapsed / blendTime);
        return _target > _weightSince ? MathF.Min(_target, _weightSince + blend) : MathF.Max(_target, _weightSince - blend);
    }

    /// <summary>The stride at <paramref name="time"/>: it advances at half the steps a second for as long as the body is off its rest pose.</summary>
    private float StrideAt(double time)
    {
        var elapsed = time - _since;
        if (elapsed <= 0d)
        {
            return _strideSince;
        }

        if (_target <= 0f)
        {
            elapsed = Math.Min(elapsed, _weightSince * blendTime);
        }

        var stride = _strideSince + (elapsed * stepsPerSecond * 0.5d);
        var fraction = (float)(stride - Math.Floor(stride));
        return fraction < 1f ? fraction : 0f;
    }

    private void Pose(float weight, float stride)
    {
        var angle = stride * MathF.Tau;
        var sway = MathF.Sin(angle);
        body!.SetLocalPositionAndRotation(
            _bodyRestPosition + new Vector3(0f, bobHeight * MathF.Abs(sway) * weight, 0f),
            _bodyRestRotation * LeanAndSway(leanAngle * weight, swayAngle * sway * weight));
        var swinging = _limbs;
        for (var i = 0; i < swinging.Length; i++)
        {
            ref readonly var limb = ref swinging[i];
            var swing = limb.SwingAngle * MathF.Sin(angle + limb.Phase) * weight;
            var (sin, cos) = MathF.SinCos(swing * MathUtil.Deg2Rad * 0.5f);
            limb.Limb.LocalRotation = limb.Rest * new Quaternion(sin, 0f, 0f, cos);
        }
    }

    /// <summary>
    /// The turn <see cref="MathUtil.Euler(float, float, float)"/> gives for <paramref name="lean"/> degrees about X and
    /// <paramref name="sway"/> about Z with no turn about Y, worked out without the sine and cosine of that zero.
    /// </summary>
    private static Quaternion LeanAndSway(float lean, float sway)
    {
        var (sinLean, cosLean) = MathF.SinCos(lean * MathUtil.Deg2Rad * 0.5f);
        var (sinSway, cosSway) = MathF.SinCos(sway * MathUtil.Deg2Rad * 0.5f);
        return new Quaternion(sinLean * cosSway, -sinLean * sinSway, cosLean * sinSway, cosLean * cosSway);
    }

    private Transform LimbOf(int index)
        => limbs[index]?.limb ?? throw new InvalidOperationException($"The walk of '{Name}' has no limb at place {index} of its limbs.");

    /// <summary>A limb as the walk swings it: its transform, its rest pose, its swing in degrees and its phase in radians.</summary>
    private readonly record struct LimbSwing(Transform Limb, Quaternion Rest, float SwingAngle, float Phase);
}
