using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Builds small fights in the running game scene with the game's own minion classes: minions wearing a probe
/// avatar that has an arrow placeholder, stand-in enemies, and the frames at which a unit was hit.
/// </summary>
public static class ClassFight
{
    /// <summary>Where the probe avatar's arrows leave from, relative to the minion.</summary>
    public static readonly Vector3 Placeholder = new(0.25f, 1.2f, 0.3f);

    public static MinionClassSO Class(string name) => name switch
    {
        "Melee" => Asset(name, MinionClassContent.Current.Melee),
        "Neutral" => Asset(name, MinionClassContent.Current.Neutral),
        "Archer" => Asset(name, MinionClassContent.Current.Archer),
        "Giant" => Asset(name, MinionClassContent.Current.Giant),
        _ => throw new ArgumentException($"No minion class is called '{name}'.", nameof(name)),
    };

    /// <summary>The archer class template of this world, to set its pool or flight for one test.</summary>
    public static MinionClassArcher ArcherTemplate() => MinionClassContent.Current.Archer.GetComponent<MinionClassArcher>()!;

    /// <summary>A minion of <paramref name="team"/> with the class called <paramref name="className"/>, standing at <paramref name="position"/>.</summary>
    public static MinionController Minion(string className, Vector3 position, int team = 0)
        => MinionScene.Spawn(MinionContent.CreateTemplate(Class(className), BowAvatar(), team), position);

    /// <summary>A stand-in enemy unit that stays where it is put.</summary>
    public static TestFighter Enemy(Vector3 position, int health = 100, int team = 1)
    {
        var fighter = new SceneObject("Enemy").AddComponent<TestFighter>();
        fighter.Transform.Position = position;
        fighter.combatDamageableData.currentHealth = health;
        fighter.combatDamageableData.team = team;
        fighter.combatAttackerData.team = team;
        return fighter;
    }

    /// <summary>The frames in which <paramref name="unit"/>'s health changes from now on.</summary>
    public static List<int> HitFrames(TestFighter unit)
    {
        var frames = new List<int>();
        unit.combatDamageableData.OnHealthModified.AddListener(_ => frames.Add(Time.FrameCount));
        return frames;
    }

    public static MinionClassMelee Melee(this MinionController minion) => (MinionClassMelee)minion.minionClassInterface!;

    public static MinionClassArcher Archer(this MinionController minion) => (MinionClassArcher)minion.minionClassInterface!;

    private static MinionClassSO Asset(string name, SceneObject template) => new() { Name = name, classTemplate = template };

    private static MinionAvatarConfigurationSO BowAvatar()
    {
        var asset = MinionScene.ProbeAvatarAsset();
        var template = asset.avatarTemplate!;
        var placeholder = new SceneObject("Arrow Placeholder", template.Transform);
        placeholder.Transform.LocalPosition = Placeholder;
        template.GetComponent<ProbeAvatar>()!.arrowPlaceholder = placeholder.Transform;
        return asset;
    }
}
