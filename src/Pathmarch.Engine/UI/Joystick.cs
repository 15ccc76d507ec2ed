using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A repositionable on-screen stick. Its area is its <see cref="RectTransform"/>: when a press lands in the
/// area (and the joystick is the top-most target there) the stick's base jumps to that point and follows
/// the pointer until release. <see cref="Value"/> is the deflection from the base divided by
/// <see cref="Range"/>, clamped to length 1; <see cref="OnValueChanged"/> reports every change, and zero
/// when the finger lifts or the joystick is switched off while held.
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>The deflection, in reference units, that gives a value of length 1. Must be positive.</summary>
    public float Range = 150f;

    /// <summary>For the renderer: draw the base and knob only while the stick is held.</summary>
    public bool HandleVisibleOnlyWhileHeld = true;

    private Vector2 _base;
    private Vector2 _knob;
    private float _pixelsPerUnit = 1f;

    /// <summary>Raised with the new value whenever it changes, within UI routing (frame step 4).</summary>
    public GameEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The current deflection, each axis −1..1 and length at most 1; zero while not held.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld { get; private set; }

    /// <summary>
    /// The stick's base in screen pixels: where the press landed, or the centre of the area while not held
    /// (zero when the joystick is not under a screen canvas).
    /// </summary>
    public Vector2 BasePosition => IsHeld ? _base : RestPosition;

    /// <summary>The knob in screen pixels: the pointer, held within <see cref="Range"/> of the base.</summary>
    public Vector2 KnobPosition => IsHeld ? _knob : RestPosition;

    /// <summary><see cref="Range"/> in screen pixels, for drawing the base.</summary>
    public float RangeInPixels => UiLayout.TryFrameOf(Transform, out _, out var canvas) ? Range * canvas.ScaleFactor : Range;

    private Vector2 RestPosition
        => UiLayout.TryFrameOf(Transform, out var frame, out var canvas) && !canvas.WorldSpace
            ? frame.ToRect(canvas.ScaleFactor).Center
            : Vector2.Zero;

    /// <summary>Starts a hold at <paramref name="pointer"/>; false (with the reason logged) when the range is unusable.</summary>
    internal bool BeginHold(Vector2 pointer, float pixelsPerUnit)
    {
        if (!(Range > 0f) || !float.IsFinite(Range))
        {
            SceneObject.World.Log.Error($"Joystick on '{Name}' has Range {Range}; it must be a positive number of reference units.");
            return false;
        }

        IsHeld = true;
        _pixelsPerUnit = pixelsPerUnit;
        _base = pointer;
        _knob = pointer;
        return true;
    }

    /// <summary>Follows the pointer; true when <see cref="Value"/> changed.</summary>
    internal bool Track(Vector2 pointer)
    {
        var rangePixels = Range * _pixelsPerUnit;
        var value = (pointer - _base) / rangePixels;
        if (value.LengthSquared() > 1f)
        {
            value = Vector2.Normalize(value);
        }

        _knob = _base + (value * rangePixels);
        return SetValue(value);
    }

    /// <summary>Ends the hold; true when <see cref="Value"/> changed (to zero).</summary>
    internal bool EndHold()
    {
        IsHeld = false;
        return SetValue(Vector2.Zero);
    }

    private bool SetValue(Vector2 value)
    {
        if (value == Value)
        {
            return false;
        }

        Value = value;
        return true;
    }
}
