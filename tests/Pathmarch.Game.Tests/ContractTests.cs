/*
 * Pins what avatars and minion classes do when they are configured: which look is visible, which
 * animator parameters are driven, and what passes between a class and its minion in Setup.
 * AvatarTemplate builds a template with one child object per class; the tests instantiate it, step
 * once and then read the looks back as children in the order they were added. Configuring an
 * avatar switches the active state of those children, and configuring it with a minion class also
 * records that class in currentMinionClass.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class ContractTests
{
    [Fact]
    public void Two_class_assets_with_the_same_template_are_two_different_classes()
    {
        using var game = new GameHarness().Start();
        var classTemplate = SceneObject.CreateTemplate("Melee Class");
        classTemplate.AddComponent<TestMinionClass>();
        // All three assets share one classTemplate, so a look can be found only by comparing the
        // asset itself; matching by template would confuse sword with shield and find a look for
        // the unlisted class.
        var sword = new MinionClassSO { Name = "Sword", classTemplate = classTemplate };
        var shield = new MinionClassSO { Name = "Shield", classTemplate = classTemplate };
        var unlisted = new MinionClassSO { Name = "Unlisted", classTemplate = classTemplate };
        var template = AvatarTemplate((sword, "Sword Look"), (shield, "Shield Look"));

        var avatar = SceneObject.Instantiate(template);
        game.Step();
        var swordLook = avatar.Transform.GetChild(0).SceneObject;
        var shieldLook = avatar.Transform.GetChild(1).SceneObject;
        // Instantiating has to redirect the pack's reference from the template's child to the
        // copy's own child. Otherwise ConfigureAvatar would switch the looks of the template,
        // which the last assertion also guards.
        Assert.Same(swordLook, avatar.classToAvatarPack[0].avatarObject);

        avatar.ConfigureAvatar(shield);
        Assert.Equal((false, true), (swordLook.ActiveSelf, shieldLook.ActiveSelf));

        avatar.ConfigureAvatar(sword);
        // The repeated call shows that configuring sets a state and does not toggle it: the sword
        // look must stay on.
        avatar.ConfigureAvatar(sword);
        Assert.Equal((true, false), (swordLook.ActiveSelf, shieldLook.ActiveSelf));

        // A class without a pack hides every look but is still recorded as the current class, and
        // a later listed class brings its look back.
        avatar.ConfigureAvatar(unlisted);
        Assert.Equal((false, false), (swordLook.ActiveSelf, shieldLook.ActiveSelf));
        Assert.Same(unlisted, avatar.currentMinionClass);

        avatar.ConfigureAvatar(shield);
        Assert.Equal((false, true), (swordLook.ActiveSelf, shieldLook.ActiveSelf));
        Assert.True(template.classToAvatarPack.TrueForAll(pack => pack.avatarObject!.ActiveSelf), "configuring a copy leaves the template alone");
    }

    [Fact]
    public void An_avatar_shows_its_preset_class_when_it_first_becomes_active_and_a_hero_look_keeps_that_class()
    {
        using var game = new GameHarness().Start();
        var archer = new MinionClassSO { Name = "Archer" };
        var knight = new PlayerClassSO { Name = "Knight" };
        var template = AvatarTemplate((new MinionClassSO { Name = "Melee" }, "Melee Look"), (archer, "Archer Look"));
        template.currentMinionClass = archer;
        var heroLook = new SceneObject("Knight Look", template.Transform);
        template.playerClassToAvatarPack.Add(new PlayerClassToAvatarPack { minionClass = knight, avatarObject = heroLook });

        var avatar = SceneObject.Instantiate(template);
        game.Step();
        var looks = Looks(avatar);
        // The order is melee, archer, knight. The archer preset hides only the melee look, since
        // the hero look sits in the separate playerClassToAvatarPack list and is left active until
        // ConfigurePlayerAvatar picks among the looks.
        Assert.Equal([false, true, true], looks.Select(look => look.ActiveSelf));

        avatar.ConfigurePlayerAvatar(knight);

        Assert.Equal([false, false, true], looks.Select(look => look.ActiveSelf));
        Assert.Same(archer, avatar.currentMinionClass);
    }

    [Fact]
    public void An_avatar_drives_the_walking_and_war_call_parameters_and_skips_them_without_an_animator()
    {
        using var game = new GameHarness().Start();
        var avatar = new SceneObject("Avatar").AddComponent<TestAvatar>();
        // No animator is assigned yet, so these two calls have nothing to drive; the test fails
        // here if either one throws.
        avatar.StartWalking();
        avatar.MakeWarCall();

        var animator = avatar.SceneObject.AddComponent<Animator>();
        animator.DeclareBool(IMinionAvatar.RunningParameter);
        animator.DeclareTrigger(IMinionAvatar.WarCallTrigger);
        avatar.currentAnimator = animator;

        avatar.StartWalking();
        // The parameters are declared through the constants but read back as literal names, so a
        // changed constant fails the test instead of silently parting from the animator's names.
        Assert.True(animator.GetBool("Running"));
        avatar.StopWalking();
        Assert.False(animator.GetBool("Running"));
        avatar.MakeWarCall();
        Assert.True(animator.ConsumeTrigger("RaiseSword"));
    }

    [Fact]
    public void A_class_binds_to_its_minion_with_the_period_of_that_moment_and_its_own_range()
    {
        using var game = new GameHarness().Start();
        var minion = new SceneObject("Minion").AddComponent<MinionController>();
        minion.combatAttackerData.attackPeriod = 0.5f;
        var minionClass = new SceneObject("Class", minion.Transform).AddComponent<TestMinionClass>();
        minionClass.alternativeRange = 2.5f;

        minionClass.Setup(minion);
        // Changed after Setup on purpose: the wait keeps the 0.5 seconds it was built with,
        // although the minion's period is now 1. The range travels the other way, from the class's
        // alternativeRange of 2.5 into the minion's attack data.
        minion.combatAttackerData.attackPeriod = 1f;

        Assert.Same(minion, minionClass.minionController);
        Assert.Equal(0.5f, minionClass.waitForAttackPeriod!.Seconds);
        Assert.Equal(2.5f, minion.combatAttackerData.GetAttackRange());
        Assert.False(minionClass.IsDeath());

        // The hit goes to the minion's record and not to the class, so IsDeath has to read its
        // answer from the minion.
        minion.combatDamageableData.ModifyHealth(1000);
        Assert.True(minionClass.IsDeath());
    }

    /// <summary>An avatar template with one sub-object per listed class, in order.</summary>
    private static TestAvatar AvatarTemplate(params (MinionClassSO minionClass, string look)[] packs)
    {
        var root = SceneObject.CreateTemplate("Avatar");
        var avatar = root.AddComponent<TestAvatar>();
        foreach (var (minionClass, look) in packs)
        {
            // Parented to the template root, so that instantiating the template copies the looks
            // along and child indexes follow the order of the packs.
            var lookObject = new SceneObject(look, root.Transform);
            avatar.classToAvatarPack.Add(new ClassToAvatarPack { minionClass = minionClass, avatarObject = lookObject });
        }

        return avatar;
    }

    private static List<SceneObject> Looks(IMinionAvatar avatar)
    {
        var looks = new List<SceneObject>();
        for (var i = 0; i < avatar.Transform.ChildCount; i++)
        {
            looks.Add(avatar.Transform.GetChild(i).SceneObject);
        }

        return looks;
    }
}
