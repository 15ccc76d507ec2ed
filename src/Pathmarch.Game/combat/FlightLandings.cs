using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// The flights of pooled objects thrown on a jump arc (an archer's arrows, a cannon's projectiles): each flight
/// gets a record with its own jump tween that, on landing, switches its object off and then runs the flight's own
/// landing. Records and their tweens are reused once they have landed, so a steady volley allocates none; a
/// launch that finds none idle makes one more. An object thrown again while it flies makes a second flight, and
/// both land.
/// </summary>
internal sealed class FlightLandings
{
    private readonly Stack<Flight> _idle = new();
    private readonly Action<SceneObject> _switchOff;

    public FlightLandings(Action<SceneObject> switchOff) => _switchOff = switchOff;

    /// <summary>
    /// Makes records for <paramref name="thrown"/> ahead of the first launches, with their tweens idle: one for its
    /// flight and one for a launch that takes it again while it still flies.
    /// </summary>
    public void Prepare(SceneObject thrown)
    {
        for (var i = 0; i < 2; i++)
        {
            var flight = new Flight(this);
            flight.Prepare(thrown);
            _idle.Push(flight);
        }
    }

    /// <summary>
    /// Throws <paramref name="thrown"/> from where it stands now on one linear jump of height <paramref name="power"/>
    /// to <paramref name="to"/> in <paramref name="seconds"/>; when it lands it is switched off, then
    /// <paramref name="onArrived"/> runs.
    /// </summary>
    public void Launch(SceneObject thrown, Vector3 to, float power, float seconds, Action onArrived)
    {
        var flight = _idle.Count > 0 ? _idle.Pop() : new Flight(this);
        flight.Launch(thrown, to, power, seconds, onArrived);
    }

    private sealed class Flight
    {
        private readonly FlightLandings _owner;
        private readonly Action _land;
        private SceneObject? _thrown;
        private Action? _onArrived;
        private JumpTween? _jump;

        public Flight(FlightLandings owner)
        {
            _owner = owner;
            _land = Complete;
        }

        public void Prepare(SceneObject thrown)
        {
            var transform = thrown.Transform;
            _jump = transform.TweenJump(transform.Position, 0f, 1, 0f).SetEase(Ease.Linear);
            _jump.Kill();
        }

        public void Launch(SceneObject thrown, Vector3 to, float power, float seconds, Action onArrived)
        {
            _thrown = thrown;
            _onArrived = onArrived;
            var transform = thrown.Transform;
            _jump = _jump is null
                ? transform.TweenJump(to, power, 1, seconds).SetEase(Ease.Linear)
                : _jump.Restart(transform, to, power, 1, seconds);
            _jump.OnComplete(_land);
        }

        private void Complete()
        {
            var thrown = _thrown!;
            var onArrived = _onArrived!;
            _thrown = null;
            _onArrived = null;
            _owner._idle.Push(this);
            _owner._switchOff(thrown);
            onArrived();
        }
    }
}
