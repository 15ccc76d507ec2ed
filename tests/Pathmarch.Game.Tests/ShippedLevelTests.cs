using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Tests;

/// <summary>Every shipped level played as a player would: paths drawn up the field, then the play button.</summary>
public sealed class ShippedLevelTests
{
    /// <summary>Levels whose enemies stand up the field from the player's battalions, so that straight paths meet them.</summary>
    public static TheoryData<string> ShippedLevels => new() { "meadow.json", "crossing.json", "stronghold.json" };

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_loads_and_fights_for_a_minute_without_a_warning_or_an_error(string file)
    {
        using var game = ShippedLevel.Start(ShippedLevel.PlaceOf(file));
        ShippedLevel.AssertQuiet(game, "at load");
        var battalions = game.Find<BattalionsManager>().minionTeamControllers;
        Assert.NotEmpty(battalions);
        foreach (var battalion in battalions)
        {
            ShippedLevel.DrawUpTheField(game, battalion);
        }

        Assert.All(battalions, battalion => Assert.True(battalion.HasPath()));
        ShippedLevel.StartCombat(game);
        var hero = game.Find<HeroCharacterController>();
        Assert.True(hero.SceneObject.ActiveSelf);
        var registry = game.Find<CombatManager>();
        Assert.Contains(hero, registry.damageableComponents!);
        var enemies = registry.enemies.Count;

        game.StepSeconds(60f);

        ShippedLevel.AssertQuiet(game, "in a minute of combat");
        Assert.True(registry.enemies.Count < enemies, "the battalions brought down some of the enemy");
    }
}
