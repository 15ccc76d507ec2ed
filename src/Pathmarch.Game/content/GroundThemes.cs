/*
 * Holds three fixed colour sets and finds one by its name. The sets are built once, when the class
 * is first used, and Named returns those same shared instances. A new theme needs its field, an
 * entry in Names and an arm in the switch of Named; the match is case-sensitive, so "Grass"
 * throws.
 */
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>The ground themes a level file may choose by name; grass is the game's first look and the default.</summary>
public static class GroundThemes
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay above Snow,
    /// which would otherwise copy a default colour.
    /// </summary>
    private static readonly Color Snowfall = Color.FromHex("#F4F8FC");

    public static readonly GroundTheme Grass = new(
        "grass",
        Color.FromHex("#7DBE6A"),
        Rock: Color.FromHex("#8C9096"),
        RockCap: null,
        Trunk: Color.FromHex("#7A5230"),
        Crown: Color.FromHex("#3E8E41"),
        CrownCap: null,
        Wall: Color.FromHex("#A39E93"),
        WallTop: Color.FromHex("#8A857A"),
        Water: Color.FromHex("#3D8BD4"));

    public static readonly GroundTheme Sand = new(
        "sand",
        Color.FromHex("#E2C98E"),
        Rock: Color.FromHex("#C2874F"),
        RockCap: null,
        Trunk: Color.FromHex("#8B6A43"),
        Crown: Color.FromHex("#7FA542"),
        CrownCap: null,
        Wall: Color.FromHex("#D19A62"),
        WallTop: Color.FromHex("#B57E4A"),
        Water: Color.FromHex("#2FB3B8"));

    public static readonly GroundTheme Snow = new(
        "snow",
        Color.FromHex("#E6EDF3"),
        Rock: Color.FromHex("#6F7780"),
        RockCap: Snowfall,
        Trunk: Color.FromHex("#5B4130"),
        Crown: Color.FromHex("#2F5E46"),
        CrownCap: Snowfall,
        Wall: Color.FromHex("#7D858E"),
        WallTop: Snowfall,
        Water: Color.FromHex("#24547E"));

    /// <summary>
    /// Must stay below the three themes, since reading their names before they are built would fail
    /// on null.
    /// </summary>
    public static readonly string[] Names = [Grass.Name, Sand.Name, Snow.Name];

    /// <summary>The theme of that name, which must be one of <see cref="Names"/>.</summary>
    public static GroundTheme Named(string name) => name switch
    {
        "grass" => Grass,
        "sand" => Sand,
        "snow" => Snow,
        _ => throw new ArgumentException($"There is no ground theme '{name}'; the themes are {string.Join(", ", Names)}.", nameof(name)),
    };
}
