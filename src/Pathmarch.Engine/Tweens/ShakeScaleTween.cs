using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Shakes a transform's scale about its value at start: <c>vibrato</c> random offsets a second, each up
/// to <c>strength</c>, within <c>randomness</c> degrees of the previous direction, shrinking towards the
/// end when <c>fadeOut</c>; it always ends on the scale it started from. Time runs linearly through the shakes.
/// </summary>
public sealed class ShakeScaleTween : Tween
{
    private Transform _transform;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private Vector3 _start;
    private Vector3[] _offsets = Array.Empty<Vector3>();
    private int _segments;

    internal ShakeScaleTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(transform, duration)
    {
        _transform = transform;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        Reserve();
        this.SetEase(Ease.Linear);
    }

    /// <summary>
    /// Runs this tween again as a new shake of <paramref name="transform"/>, about the scale it has when it starts;
    /// a shake under way is cut short where it is. Its offsets reuse the ones made before when they fit.
    /// </summary>
    public ShakeScaleTween Restart(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        Target = transform;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        Rewind(duration);
        Reserve();
        return this;
    }

    protected override void Begin()
    {
        _start = _transform.LocalScale;
        var count = ShakeCount();
        _segments = count + 1;
        var rand = World.Current.Rand;
        var direction = rand.OnUnitSphere;
        for (var i = 0; i < count; i++)
        {
            var turn = rand.Range(-_randomness, _randomness) * MathUtil.Deg2Rad;
            var axis = Vector3.Normalize(Vector3.Cross(direction, rand.OnUnitSphere) + new Vector3(1e-4f, 0f, 0f));
            direction = -Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, turn));
            var fade = _fadeOut ? 1f - (i / (float)count) : 1f;
            _offsets[i] = direction * _strength * fade;
        }

        _offsets[count] = Vector3.Zero;
    }

    private int ShakeCount() => Math.Max(2, (int)MathF.Round(_vibrato * Duration));

    // Made when the shake is set, not when it starts, so that a kept shake played again allocates nothing.
    private void Reserve()
    {
        if (_offsets.Length < ShakeCount() + 1)
        {
            _offsets = new Vector3[ShakeCount() + 1];
        }
    }

    protected override void Evaluate(float eased)
    {
        if (eased >= 1f || _segments == 0)
        {
            _transform.LocalScale = _start;
            return;
        }

        // One segment per offset, each from the previous offset (rest before the first), so the last one eases back to rest.
        var segments = _segments;
        var position = eased * segments;
        var index = Math.Min((int)position, segments - 1);
        var from = index == 0 ? Vector3.Zero : _offsets[index - 1];
        var offset = Vector3.Lerp(from, _offsets[index], position - index);
        _transform.LocalScale = _start + offset;
    }
}
