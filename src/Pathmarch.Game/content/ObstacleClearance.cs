using System.Globalization;
using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>
/// Refuses a level whose obstacles stand on something the level places: the hero's start, a battalion, a tower,
/// a gate, a class pick-up or a coin, which could then never be reached or would stand inside a rock.
/// </summary>
public static class ObstacleClearance
{
    /// <summary>How far an obstacle keeps from the points it is checked against, metres: about a minion's reach round them.</summary>
    public const float Margin = 0.5f;

    /// <summary>Throws a <see cref="LevelFileException"/> naming the first obstacle that covers a placed thing, and the thing.</summary>
    public static void Check(JsonFieldReader level, LevelDefinition definition)
    {
        for (var i = 0; i < definition.Obstacles.Count; i++)
        {
            var obstacle = definition.Obstacles[i];
            var covered = Covered(obstacle, definition);
            if (covered is { } thing)
            {
                throw new LevelFileException(
                    level.File,
                    $"obstacles[{i}]",
                    $"the {obstacle.Kind} covers {thing.Name} at ({Number(thing.Point.X)}, {Number(thing.Point.Y)}); keep obstacles {Number(Margin)} m clear of what the level places.");
            }
        }
    }

    private static (string Name, Vector2 Point)? Covered(ObstacleDefinition obstacle, LevelDefinition level)
    {
        if (obstacle.Covers(level.HeroStart, Margin))
        {
            return ("the hero's start", level.HeroStart);
        }

        for (var i = 0; i < level.Battalions.Count; i++)
        {
            if (obstacle.Covers(level.Battalions[i].Position, Margin))
            {
                return ($"battalions[{i}]", level.Battalions[i].Position);
            }
        }

        for (var i = 0; i < level.Towers.Count; i++)
        {
            if (obstacle.Covers(level.Towers[i].Position, Margin))
            {
                return ($"towers[{i}]", level.Towers[i].Position);
            }
        }

        for (var i = 0; i < level.Gates.Count; i++)
        {
            if (obstacle.Covers(level.Gates[i].Position, Margin))
            {
                return ($"gates[{i}]", level.Gates[i].Position);
            }
        }

        for (var i = 0; i < level.Pickups.Count; i++)
        {
            if (obstacle.Covers(level.Pickups[i].Position, Margin))
            {
                return ($"pickups[{i}]", level.Pickups[i].Position);
            }
        }

        for (var i = 0; i < level.Coins.Count; i++)
        {
            if (obstacle.Covers(level.Coins[i], Margin))
            {
                return ($"coin {i + 1} of the level", level.Coins[i]);
            }
        }

        return null;
    }

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
