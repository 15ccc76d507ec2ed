/*
 * Checks the avatar assets themselves: which look each minion class shows, how the looks differ in
 * shape and colour, and whether a copied avatar refers to its own parts. AvatarStage places a copy
 * of the template under a minion object, ConfigureAvatar picks the class, and the tests then
 * inspect the pack entries and the shapes below the avatar. Looks that are not shown stay in the
 * hierarchy as inactive objects, so checks over all the looks must ask for inactive components as
 * well.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class AvatarContentTests
{
    [Theory]
    [MemberData(nameof(AvatarStage.AllAvatars), MemberType = typeof(AvatarStage))]
    public void Every_configuration_shows_exactly_the_look_of_the_class_it_was_given(string name)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));
        game.Step();
        var classes = MinionClassAssets.Current;
        // Sorting both sides by name makes the comparison independent of order, while a missing,
        // extra or repeated class still fails.
        Assert.Equal(classes.List.minionClassSO.OrderBy(c => c.Name), avatar.classToAvatarPack.Select(pack => pack.minionClass!).OrderBy(c => c.Name));
        Assert.Equal(4, avatar.classToAvatarPack.Select(pack => pack.avatarObject).Distinct().Count());
        // Nothing has been configured yet, so this is the look an avatar shows by default.
        Assert.Equal([classes.Neutral], ActiveLooks(avatar));

        // The list gives Melee twice in a row, since a repeated class must not hide its own look,
        // and later returns to Neutral and Archer, which were already left once.
        MinionClassSO[] changes = [classes.Melee, classes.Melee, classes.Archer, classes.Giant, classes.Neutral, classes.Archer];
        foreach (var minionClass in changes)
        {
            avatar.ConfigureAvatar(minionClass);
            game.Step();

            Assert.Equal([minionClass], ActiveLooks(avatar));
            Assert.Same(minionClass, avatar.currentMinionClass);
            var look = AvatarStage.Look(avatar, minionClass);
            // The active flags alone would miss a shape that sits elsewhere in the avatar and
            // stays on screen with each look, so the visible shapes are checked too.
            var drawn = avatar.SceneObject.GetComponentsInChildren<ShapeRenderer>().Where(shape => shape.IsVisible).ToList();
            Assert.NotEmpty(drawn);
            Assert.All(drawn, shape => Assert.True(IsUnder(shape.Transform, look.Transform), $"{shape.Name} is drawn outside the {minionClass} look"));
        }
    }

    [Theory]
    [MemberData(nameof(AvatarStage.AllAvatars), MemberType = typeof(AvatarStage))]
    public void A_class_without_a_look_hides_every_look_until_a_class_with_one_comes_back(string name)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));
        // This class is made here and has no entry in the avatar's pack.
        var spear = new MinionClassSO { Name = "Spear" };
        game.Step();

        // Archer comes first so that there is a look to hide when the class without one follows.
        avatar.ConfigureAvatar(AvatarStage.Class("Archer"));
        avatar.ConfigureAvatar(spear);
        game.Step();

        Assert.Empty(ActiveLooks(avatar));
        Assert.Same(spear, avatar.currentMinionClass);
        Assert.DoesNotContain(avatar.SceneObject.GetComponentsInChildren<ShapeRenderer>(), shape => shape.IsVisible);

        avatar.ConfigureAvatar(AvatarStage.Class("Giant"));
        // No step comes between, so the look has to switch within the ConfigureAvatar call.
        Assert.Equal([AvatarStage.Class("Giant")], ActiveLooks(avatar));
    }

    [Theory]
    [MemberData(nameof(AvatarStage.AllAvatars), MemberType = typeof(AvatarStage))]
    public void Each_class_has_a_shape_of_its_own_and_the_giant_stands_out_above_a_one_metre_minion(string name)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));
        var looks = avatar.classToAvatarPack.Select(pack => pack.avatarObject!).ToList();

        var outlines = looks.Select(Outline).ToList();
        Assert.Equal(looks.Count, outlines.Distinct().Count());

        var neutral = Height(AvatarStage.Look(avatar, AvatarStage.Class("Neutral")));
        var giant = Height(AvatarStage.Look(avatar, AvatarStage.Class("Giant")));
        Assert.InRange(neutral, 0.85f, 1.3f);
        // The giant has to be more than 1.3 times as tall: beside a neutral minion of 1.00 m it
        // must exceed 1.30 m.
        Assert.True(giant > neutral * 1.3f, $"the giant is {giant:0.00} m tall beside a {neutral:0.00} m neutral minion");
    }

    [Theory]
    [MemberData(nameof(AvatarStage.AllAvatars), MemberType = typeof(AvatarStage))]
    public void A_copied_avatar_drives_its_own_animator_and_carries_the_pooled_minion_death(string name)
    {
        using var game = new GameHarness().Start();
        // The template's own avatar is fetched to show further down that the copy does not share
        // its arrow placeholder.
        var template = AvatarStage.Avatar(name).avatarTemplate!.GetComponentInChildren<IMinionAvatar>(includeInactive: true)!;
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));
        // Showing each look once gives its walk and poses the chance to log a missing animator
        // parameter. The check for errors further down depends on this.
        foreach (var pack in avatar.classToAvatarPack)
        {
            avatar.ConfigureAvatar(pack.minionClass);
            game.Step();
        }

        var animator = avatar.currentAnimator!;
        Assert.Same(avatar.SceneObject, animator.SceneObject);
        Assert.Equal(AnimatorParameterKind.Bool, Kind(animator, "Running"));
        Assert.Equal(AnimatorParameterKind.Trigger, Kind(animator, "RaiseSword"));
        if (avatar is MinionAvatarStickman stickman)
        {
            Assert.NotEmpty(stickman.classToTriggers);
            Assert.All(stickman.classToTriggers, entry => Assert.Equal(AnimatorParameterKind.Trigger, Kind(animator, entry.trigger)));
        }

        var walks = avatar.SceneObject.GetComponentsInChildren<AvatarWalkCycle>(includeInactive: true);
        var poses = avatar.SceneObject.GetComponentsInChildren<AvatarTriggeredPose>(includeInactive: true);
        Assert.Equal(avatar.classToAvatarPack.Count, walks.Length);
        Assert.All(walks, walk => Assert.Same(animator, walk.animator));
        Assert.All(poses, pose => Assert.Same(animator, pose.animator));
        // A pivot still pointing into the template would let the copy's pose move the template and
        // leave the copy still.
        Assert.All(poses, pose => Assert.True(IsUnder(pose.pivot!, avatar.Transform), $"the pose on {pose.trigger} moves a part of the template"));
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);

        Assert.True(IsUnder(avatar.GetArrowPlaceholder()!, avatar.Transform));
        Assert.NotSame(template.arrowPlaceholder, avatar.arrowPlaceholder);
        Assert.Same(GameEffects.Current.MinionDeath, avatar.minionDeathEffect);
        // The effect serves as the key of the pool, so the avatar must carry an effect that the
        // manager has pooled.
        Assert.Contains(avatar.minionDeathEffect!, game.Find<FXManager>().visualEffectPools.Keys);
    }

    [Theory]
    [InlineData("ChessAlly", "Ally")]
    [InlineData("DiscAlly", "Ally")]
    [InlineData("StickmanAlly", "Ally")]
    [InlineData("ChessEnemy", "Enemy")]
    [InlineData("DiscEnemy", "Enemy")]
    [InlineData("StickmanEnemy", "Enemy")]
    public void Allies_wear_blue_and_enemies_red_in_every_look(string name, string team)
    {
        using var game = new GameHarness().Start();
        var own = team == "Ally" ? AvatarTeamColors.Ally : AvatarTeamColors.Enemy;
        var other = team == "Ally" ? AvatarTeamColors.Enemy : AvatarTeamColors.Ally;
        // Tests the premise first: the ally colour must have more blue than red and the enemy
        // colour more red than blue, or the comparisons below would say nothing about blue and
        // red.
        Assert.True(team == "Ally" ? own.Primary.B > own.Primary.R : own.Primary.R > own.Primary.B);
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));

        foreach (var pack in avatar.classToAvatarPack)
        {
            var colors = pack.avatarObject!.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Select(shape => shape.Color).ToList();
            Assert.Contains(own.Primary, colors);
            Assert.DoesNotContain(colors, color => color == other.Primary || color == other.Dark || color == other.Light);
        }
    }

    /// <summary>
    /// Reads each look's own active flag, whatever the state of its parents, and returns a list so
    /// that two looks shown at once are noticed.
    /// </summary>
    private static List<MinionClassSO?> ActiveLooks(IMinionAvatar avatar)
        => avatar.classToAvatarPack.Where(pack => pack.avatarObject!.ActiveSelf).Select(pack => pack.minionClass).ToList();

    /// <summary>
    /// The walk starts at the transform itself, so a transform counts as being under itself. It
    /// ends with false once the root's missing parent is reached.
    /// </summary>
    private static bool IsUnder(Transform transform, Transform ancestor)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Single throws when the parameter is missing or declared twice, so reading the kind also
    /// proves that there is exactly one.
    /// </summary>
    private static AnimatorParameterKind Kind(Animator animator, string parameter)
        => animator.Parameters.Single(declared => declared.Name == parameter).Kind;

    /// <summary>The look's solids by kind and size, ignoring their colours: two looks with the same outline differ only in paint.</summary>
    private static string Outline(SceneObject look)
        => string.Join(";", look.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
            .Select(shape => $"{shape.Shape}:{shape.Transform.LossyScale.X:0.00},{shape.Transform.LossyScale.Y:0.00},{shape.Transform.LossyScale.Z:0.00}")
            .Order());

    /// <summary>The height above the minion's feet of the highest corner of the look's solids.</summary>
    private static float Height(SceneObject look)
    {
        // Starting from 0 means that a look without shapes, or one lying wholly below the origin,
        // has height 0. The result is a world height, so it equals the height above the feet only
        // for an avatar placed at Y 0, as Place does by default.
        var top = 0f;
        foreach (var shape in look.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            // A capsule is 2 units tall before scaling and the other shapes are taken as 1, so
            // their local half heights are 1 and 0.5.
            var halfHeight = shape.Shape == ShapeKind.Capsule ? 1f : 0.5f;
            for (var corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number choose the sides of X, Y and Z. Corner 5 is
                // binary 101 and gives +0.5, the lower end and +0.5. Trying all eight finds the
                // top of a tilted solid as well.
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfHeight : halfHeight, (corner & 4) == 0 ? -0.5f : 0.5f);
                top = MathF.Max(top, shape.Transform.TransformPoint(local).Y);
            }
        }

        return top;
    }
}
