using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The walk of an avatar's look while its animator's "Running" bool is true: the body bobs once a step,
/// leans forward, sways from side to side and swings its limbs; when the bool goes false it settles back
/// to the rest pose it was built with. It eases in and out over <see cref="blendTime"/> seconds. The limbs, how
/// far they swing and their phases are taken when the walk is created; a look at rest sleeps until its animator changes.
/// </summary>
public sealed class AvatarWalkCycle : Behaviour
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
    private float _weight;
    private float _stride;
    private bool _resting = true;
    private bool _ready;

    /// <summary>How far into the walk pose the body is, from 0 (rest) to 1 (full stride).</summary>
    public float Weight => _weight;

    /// <summary>How far through its stride the walk is, from 0 up to 1; each half is one step.</summary>
    public float Stride => _stride;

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
        _stride = MathF.Abs((position.X * 0.37f) + (position.Z * 0.61f)) % 1f;
        animator.WakeOnChange(this);
        _ready = true;
    }

    protected override void OnDisable()
    {
        _weight = 0f;
        if (_ready)
        {
            Pose(0f);
        }
    }

    protected override void OnUpdate()
    {
        var target = _running.BoolValue ? 1f : 0f;
        if (_resting && target == 0f)
        {
            // At rest with nothing asked of it: the animator wakes the walk when "Running" changes.
            Sleep();
            return;
        }

        // A paused game moves neither the stride nor the blend: the pose of the last frame still holds.
        var deltaTime = Time.DeltaTime;
        if (deltaTime == 0f)
        {
            return;
        }

        var blend = blendTime > 0f ? deltaTime / blendTime : 1f;
        _weight = target > _weight ? MathF.Min(target, _weight + blend) : MathF.Max(target, _weight - blend);
        if (_weight <= 0f && _resting)
        {
            return;
        }

        _stride = Wrap(_stride + (deltaTime * stepsPerSecond * 0.5f));
        Pose(_weight);
    }

    /// <summary>The fraction of a stride past its whole strides, as <c>% 1f</c> gives it for the usual step of under one stride.</summary>
    private static float Wrap(float stride)
    {
        if (stride >= 0f && stride < 1f)
        {
            return stride;
        }

        return stride >= 1f && stride < 2f ? stride - 1f : stride % 1f;
    }

    private void Pose(float weight)
    {
        _resting = weight <= 0f;
        var angle = _stride * MathF.Tau;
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
