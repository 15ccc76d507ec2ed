using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The arrows of a bow, shared by the archer minions and the hero's bow: a pool filled once, when the bow first
/// becomes active, and used in rotation, and the flight of one arrow on a jump arc. Arrows live at the scene root
/// and outlast the class object that shot them; a launch allocates nothing of the game's.
/// </summary>
internal static class ArrowQuiver
{
    /// <summary>
    /// A pool of <paramref name="count"/> switched-off copies of <paramref name="template"/>, with one landing record
    /// prepared per arrow so that even the first volley allocates none. <paramref name="owner"/> names the bow in
    /// the refusals of a negative count or a missing template.
    /// </summary>
    public static Queue<SceneObject> Fill(string owner, int count, SceneObject? template, FlightLandings landings)
    {
        if (count < 0)
        {
            throw new InvalidOperationException($"{owner} is set to hold {count} arrows; a pool cannot hold fewer than none.");
        }

        var arrows = new Queue<SceneObject>(count);
        if (count == 0)
        {
            return arrows;
        }

        var source = template ?? throw new InvalidOperationException($"{owner} has no arrow template to fill its pool of {count} from.");
        var placement = source.Transform;
        for (var i = 0; i < count; i++)
        {
            var arrow = SceneObject.Instantiate(source, null, placement.Position, placement.Rotation);
            arrow.SetActive(false);
            arrows.Enqueue(arrow);
            landings.Prepare(arrow);
        }

        return arrows;
    }

    /// <summary>
    /// The next arrow of the pool, switched on. It goes back to the end of the pool at once, while it flies: the
    /// rotation goes on even if what follows fails, and a quick later shot takes it again.
    /// </summary>
    public static SceneObject Next(Queue<SceneObject> arrows)
    {
        var arrow = arrows.Dequeue();
        arrows.Enqueue(arrow);
        arrow.SetActive(true);
        return arrow;
    }

    /// <summary>
    /// Sends <paramref name="arrow"/> from <paramref name="from"/> on a jump arc to <paramref name="to"/>, pointing it
    /// there; when it lands it is switched off and <paramref name="onArrived"/> runs.
    /// </summary>
    public static void Fly(SceneObject arrow, Vector3 from, Vector3 to, float power, float seconds, FlightLandings landings, Action onArrived)
    {
        var flight = arrow.Transform;
        flight.Position = from;
        flight.LookAt(to);
        landings.Launch(arrow, to, power, seconds, onArrived);
    }
}
