using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// A line of energy between two points of the scene (the tops of two towers), drawn once when it first becomes
/// active; it does not follow the points afterwards unless <see cref="UpdateEnergyLink"/> is called again.
/// </summary>
public sealed class EnergyLinkController : Behaviour
{
    public Transform? origin;

    public Transform? destiny;

    /// <summary>The line drawn, with two points: the origin's and the destiny's world positions.</summary>
    public LineRenderer? energyLineRenderer;

    /// <summary>Puts point 0 of the line at the origin's world position and point 1 at the destiny's.</summary>
    public void UpdateEnergyLink()
    {
        var line = energyLineRenderer ?? throw new InvalidOperationException($"The energy link '{Name}' has no line to draw.");
        var from = origin ?? throw new InvalidOperationException($"The energy link '{Name}' has no origin to start from.");
        var to = destiny ?? throw new InvalidOperationException($"The energy link '{Name}' has no destiny to reach.");
        if (line.PositionCount < 2)
        {
            throw new InvalidOperationException($"The line of the energy link '{Name}' has {line.PositionCount} points; it needs two.");
        }

        line.SetPosition(0, from.Position);
        line.SetPosition(1, to.Position);
    }

    protected override void OnStart() => UpdateEnergyLink();
}
