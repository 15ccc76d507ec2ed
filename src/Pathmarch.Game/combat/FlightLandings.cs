using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// The landings of pooled objects thrown on a jump arc (an archer's arrows, a cannon's projectiles): each flight
/// gets a record that switches its object off and then runs the flight's own landing. Records are reused once
/// they have landed, so a steady volley allocates none; a launch that finds none idle makes one more.
/// </summary>
internal sealed class FlightLandings
{
    private readonly Stack<Flight> _idle = new();
    private readonly Action<SceneObject> _switchOff;

    public FlightLandings(Action<SceneObject> switchOff) => _switchOff = switchOff;

    /// <summary>Makes one more record ahead of the first launches.</summary>
    public void Prepare() => _idle.Push(new Flight(this));

    /// <summary>The completion for a flight of <paramref name="thrown"/>: it is switched off, then <paramref name="onArrived"/> runs.</summary>
    public Action Begin(SceneObject thrown, Action onArrived)
    {
        var flight = _idle.Count > 0 ? _idle.Pop() : new Flight(this);
        flight.Set(thrown, onArrived);
        return flight.Land;
    }

    private sealed class Flight
    {
        private readonly FlightLandings _owner;
        private SceneObject? _thrown;
        private Action? _onArrived;

        public Flight(FlightLandings owner)
        {
            _owner = owner;
            Land = Complete;
        }

        public Action Land { get; }

        public void Set(SceneObject thrown, Action onArrived)
        {
            _thrown = thrown;
            _onArrived = onArrived;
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
