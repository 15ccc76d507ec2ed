/*
 * Pins how the combat damage and attack records behave: the health arithmetic, the count and order
 * of change and death events, the default values, and the error raised when a record is asked for
 * its owner before it has one. Most tests build a bare record without a scene, add their listeners
 * first and then call ModifyHealth, so that no change goes unheard. The last test needs a running
 * game, because it instantiates a unit template and steps once before it looks at the copies'
 * records.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Tests;

public sealed class CombatRecordTests
{
    /// <summary>
    /// A hit is subtracted, so -50 on 100 gives 150, and int.MinValue ends at int.MaxValue instead
    /// of wrapping. Hits of 60 and 39 take 100 to 40 and then 1: two changes, no death. After the
    /// killing 250, neither the 10 nor the healing -40 raises an event or moves the health. A hit
    /// of 0 still counts as a change, and on a record at 0 health it brings the death.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 250 }, 0, 1, 1)]
    [InlineData(100, new[] { 250, 10, -40 }, 0, 1, 1)]
    [InlineData(100, new[] { 100 }, 0, 1, 1)]
    [InlineData(100, new[] { 60, 39 }, 1, 2, 0)]
    [InlineData(100, new[] { 0 }, 100, 1, 0)]
    [InlineData(100, new[] { -50 }, 150, 1, 0)]
    [InlineData(100, new[] { int.MinValue }, int.MaxValue, 1, 0)]
    [InlineData(0, new[] { 0 }, 0, 1, 1)]
    public void Hits_clamp_at_zero_heal_when_negative_and_stop_counting_after_the_death(
        int startHealth, int[] hits, int health, int changes, int deaths)
    {
        var record = new CombatDamageableDataImplementation { currentHealth = startHealth };
        var changed = 0;
        var died = 0;
        record.GetOnHealthModified().AddListener(_ => changed++);
        record.GetOnDie().AddListener(_ => died++);

        foreach (var hit in hits)
        {
            record.ModifyHealth(hit);
        }

        Assert.Equal(health, record.currentHealth);
        Assert.Equal(changes, changed);
        Assert.Equal(deaths, died);
        Assert.Equal(deaths == 1, record.isDead);
    }

    [Fact]
    public void The_death_follows_the_killing_change_with_the_final_health_and_comes_once_even_from_a_listener()
    {
        var record = new CombatDamageableDataImplementation();
        var heard = new List<string>();
        var struckBack = false;
        record.OnHealthModified.AddListener(data =>
        {
            heard.Add($"changed {data.GetHealth()}");

            // A listener that strikes once more from inside the event, as a counter-attack might.
            if (!struckBack)
            {
                // Set before the nested hit, because that hit raises this same event again and the
                // listener would otherwise strike a further time.
                struckBack = true;
                data.ModifyHealth(500);
            }
        });
        record.OnDie.AddListener(data => heard.Add($"died {data.GetHealth()} {((CombatDamageableDataImplementation)data).isDead}"));

        record.ModifyHealth(70);

        // The hit of 70 leaves 30, and the nested 500 clamps to 0. Two ModifyHealth calls are then
        // under way, yet only one death is announced, after both changes, and isDead is already
        // true when its listener runs.
        Assert.Equal(["changed 30", "changed 0", "died 0 True"], heard);
    }

    [Fact]
    public void Attack_records_start_from_the_fixed_defaults_and_take_a_class_range_and_power()
    {
        var record = new CombatAttackDataImplementation();
        Assert.Equal((100, 0.3f, 1f, 0, 3f), (record.GetAttackPower(), record.GetAttackPeriod(), record.GetAttackRange(), record.GetTeam(), record.GetDetectionRange()));

        record.SetAttackRange(4.5f);
        record.SetAttackPower(35);

        Assert.Equal((35, 4.5f), (record.GetAttackPower(), record.GetAttackRange()));
    }

    [Fact]
    public void A_record_not_yet_set_up_says_so_instead_of_handing_out_nothing()
    {
        var damageable = new CombatDamageableDataImplementation();
        var attacker = new CombatAttackDataImplementation();

        // The two record types name their setup methods with different casing, and Assert.Contains
        // compares case-sensitively, so each message has to name the method of its own type.
        Assert.Contains("Setup", Assert.Throws<InvalidOperationException>(() => damageable.GetTransform()).Message);
        Assert.Contains("Setup", Assert.Throws<InvalidOperationException>(() => damageable.GetDamageable()).Message);
        Assert.Contains("SetUp", Assert.Throws<InvalidOperationException>(() => attacker.GetTransform()).Message);
    }

    [Fact]
    public void Every_copy_of_a_unit_template_has_its_own_record_and_its_own_events()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var template = SceneObject.CreateTemplate("Unit");
        var templateUnit = template.AddComponent<TestUnit>();
        templateUnit.combatDamageableData.currentHealth = 40;
        templateUnit.combatDamageableData.team = 2;
        templateUnit.combatDamageableData.extraDetectionRange = 0.5f;

        var first = SceneObject.Instantiate(templateUnit);
        var second = SceneObject.Instantiate(templateUnit);
        game.Step();
        var firstChanges = 0;
        first.combatDamageableData.OnHealthModified.AddListener(_ => firstChanges++);

        // Only the second copy is hit while the listener sits on the first, so a shared event
        // would show up in firstChanges and a shared record in the health of the first copy or the
        // template (40 - 15 = 25 belongs to the second alone).
        second.GetCombatDamageableData().ModifyHealth(15);

        Assert.Equal(0, firstChanges);
        Assert.Equal((40f, 25f, 40), (first.GetCombatDamageableData().GetHealth(), second.GetCombatDamageableData().GetHealth(), templateUnit.combatDamageableData.currentHealth));
        Assert.Equal((2, 0.5f), (second.GetCombatDamageableData().GetTeam(), second.GetCombatDamageableData().GetExtraDetectionRange()));
        Assert.Same(second.Transform, second.GetCombatDamageableData().GetTransform());
        Assert.Same(second, second.GetCombatDamageableData().GetDamageable());
    }
}
