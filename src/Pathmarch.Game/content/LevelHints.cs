namespace Pathmarch.Game.Content;

/// <summary>
/// The lessons a level file's <c>hint</c> may name, each with the key of its text in the localised-text table and
/// its English, which shows until (or unless) the database answers.
/// </summary>
public static class LevelHints
{
    public const string Paths = "paths";
    public const string Undo = "undo";
    public const string Gate = "gate";
    public const string Pickup = "pickup";
    public const string Archers = "archers";
    public const string Giants = "giants";
    public const string Hero = "hero";
    public const string Towers = "towers";
    public const string Cannons = "cannons";
    public const string Obstacles = "obstacles";

    public static readonly string[] Names = [Paths, Undo, Gate, Pickup, Archers, Giants, Hero, Towers, Cannons, Obstacles];

    /// <summary>The key of the hint's text: HINT_ and its name in capitals (HINT_GATE).</summary>
    public static string KeyOf(string name) => "HINT_" + name.ToUpperInvariant();

    /// <summary>The hint's English text; <paramref name="name"/> must be one of <see cref="Names"/>.</summary>
    public static string EnglishOf(string name) => name switch
    {
        Paths => "Touch each battalion and draw a path for it; press play when you are ready",
        Undo => "A wrong path? Press undo to take back the last one and draw it again",
        Gate => "Lead a battalion through a gate: the gate multiplies it",
        Pickup => "A pick-up changes the class of the battalion that takes it",
        Archers => "Archers shoot from afar while they walk",
        Giants => "Giants are slow and strong: a giant's blow hits everyone near it",
        Hero => "Drag anywhere to steer your hero: it fights and picks up coins, and if it falls the level is lost",
        Towers => "Towers release units when they fall: bring every one of them down",
        Cannons => "Cannons fire at whoever comes near: send many at once",
        Obstacles => "Rocks, trees, walls and water block the way: paths go around them",
        _ => throw new ArgumentException($"There is no level hint '{name}'; the hints are {string.Join(", ", Names)}.", nameof(name)),
    };
}
