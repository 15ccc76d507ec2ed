using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The walk of an avatar's look while its animator's "Running" bool is true: the body bobs once a step,
/// leans forward, sways from side to side and swings its limbs; when the bool goes false it settles back
/// to the rest pose it was built with. It eases in and out over <see cref="blendTime"/> seconds.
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
    private Quaternion[] _limbRest = Array.Empty<Quaternion>();
    private float _weight;
    private float _stride;
    private bool _resting = true;
    private bool _ready;

    /// <summary>How far into the walk pose the body is, from 0 (rest) to 1 (full stride).</summary>
    public float Weight => _weight;

    protected override void OnCreate()
    {
        if (animator is null || body is null || !animator.HasParameter(IMinionAvatar.RunningParameter))
        {
            Enabled = false;
            throw new InvalidOperationException($"The walk of '{Name}' needs a body and an animator that declares the bool '{IMinionAvatar.RunningParameter}'.");
        }

        _bodyRestPosition = body.LocalPosition;
        _bodyRestRotation = body.LocalRotation;
        _limbRest = new Quaternion[limbs.Count];
        for (var i = 0; i < limbs.Count; i++)
        {
            _limbRest[i] = LimbOf(i).LocalRotation;
        }

        // Neighbours in a battalion start at different points of the stride, so that they do not march in
        // lockstep; taken from where the minion stands rather than from the game's random numbers.
        var position = Transform.Position;
        _stride = MathF.Abs((position.X * 0.37f) + (position.Z * 0.61f)) % 1f;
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
        var target = animator!.GetBool(IMinionAvatar.RunningParameter) ? 1f : 0f;
        var blend = blendTime > 0f ? Time.DeltaTime / blendTime : 1f;
        _weight = target > _weight ? MathF.Min(target, _weight + blend) : MathF.Max(target, _weight - blend);
        if (_weight <= 0f && _resting)
        {
            return;
        }

        _stride = (_stride + (Time.DeltaTime * stepsPerSecond * 0.5f)) % 1f;
        Pose(_weight);
    }

    private void Pose(float weight)
    {
        _resting = weight <= 0f;
        var angle = _stride * MathF.Tau;
        var step = MathF.Abs(MathF.Sin(angle));
        body!.LocalPosition = _bodyRestPosition + new Vector3(0f, bobHeight * step * weight, 0f);
        body.LocalRotation = _bodyRestRotation * MathUtil.Euler(leanAngle * weight, 0f, swayAngle * MathF.Sin(angle) * weight);
        for (var i = 0; i < limbs.Count; i++)
        {
            var limb = limbs[i];
            var swing = limb.swingAngle * MathF.Sin(angle + (limb.phase * MathF.Tau)) * weight;
            LimbOf(i).LocalRotation = _limbRest[i] * MathUtil.Euler(swing, 0f, 0f);
        }
    }

    private Transform LimbOf(int index)
        => limbs[index]?.limb ?? throw new InvalidOperationException($"The walk of '{Name}' has no limb at place {index} of its limbs.");
}
