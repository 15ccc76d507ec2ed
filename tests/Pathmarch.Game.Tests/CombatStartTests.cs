/*
 * Checks that tapping the combat key takes a level from path drawing into combat. Both tests start
 * a game on the same small level, step once, tap ManualCombatPhase.StartKey and advance the game
 * before they look at the hero, the managers or the tower. The key acts only in development mode,
 * so the first test runs with the mode on and off.
 */
using System.Numerics;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

public sealed class CombatStartTests
{
    /// <summary>
    /// The battalion stands 8 units from the cannon (z -6 against z 2), inside the attackRange of
    /// 12, so the cannon has a target without anyone walking first.
    /// </summary>
    private const string Level = """
        {
          "name": "Start",
          "ground": { "width": 20, "depth": 40 },
          "hero": { "position": { "x": 3, "z": -9 } },
          "battalions": [{ "position": { "x": 0, "z": -6 }, "minions": 2 }],
          "towers": [{ "kind": "cannon", "position": { "x": 0, "z": 2 }, "attackRange": 12 }]
        }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_combat_key_starts_the_combat_only_in_development_mode(bool development)
    {
        using var game = GameHarness.WithLevels([Level], development: development).Start();
        game.Step();
        var phase = game.Find<ManualCombatPhase>();
        var hero = phase.heroController!;

        game.Input.TapKey(ManualCombatPhase.StartKey);
        game.StepThroughInput();

        Assert.Equal(development, hero.SceneObject.ActiveSelf);
        Assert.Equal(development, phase.playerControlsManager!.characterCanMove);
        // Drawing and selection run opposite to the hero: they are on before the combat and go off
        // when it starts, so an ignored key leaves them on.
        Assert.Equal(!development, game.Find<DrawPathsManager>().isDrawingEnabled);
        Assert.Equal(!development, game.Find<BattalionSelectionManager>().activatedTeamSelection);
        Assert.Equal(development ? 1 : 0, game.AnalyticsEvents().Count);
    }

    [Fact]
    public void The_hero_pops_in_at_the_level_s_start_and_the_cannon_starts_firing()
    {
        using var game = GameHarness.WithLevels([Level], development: true).Start();
        game.Step();
        var hero = game.Find<ManualCombatPhase>().heroController!;
        var scale = hero.Transform.LocalScale;
        var shots = 0;
        game.Find<Combat.AttackingTowerController>().OnTowerShoot.AddListener(() => shots++);

        game.Input.TapKey(ManualCombatPhase.StartKey);
        game.Step();

        Assert.Equal(new Vector3(3f, 0f, -9f), hero.Transform.Position);
        // One step after the tap the growth is still under way. Once HeroPopSeconds have passed,
        // the scale must equal exactly the one read before the tap.
        Assert.True(hero.Transform.LocalScale.X < scale.X, "the hero grows in from nothing");
        game.StepSeconds(ManualCombatPhase.HeroPopSeconds);
        Assert.Equal(scale, hero.Transform.LocalScale);
        game.StepSeconds(4f);
        Assert.True(shots > 0, "the cannon fires once the combat has begun");
        Assert.Equal(1, game.Logged(ManualCombatPhase.StartedMessage));
    }
}
