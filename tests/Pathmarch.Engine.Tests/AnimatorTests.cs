/*
 * Checks how an Animator stores named, typed parameters: declaring them, setting and reading them,
 * consuming triggers, and copying them with their object. Each test creates its TestWorld first,
 * then an animator in it, and reads warnings back from that world's log. Misuse falls into two
 * groups: using an undeclared name or the wrong kind logs a warning and changes nothing, while a
 * conflicting or blank declaration throws.
 */
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Gives most tests one parameter of each kind, with defaults that differ from false and zero
    /// so that a lost default shows. The object's name matters as well, because the expected
    /// messages quote 'hero'.
    /// </summary>
    private static Animator Declared(string name = "hero")
    {
        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.DeclareBool("Running", true);
        animator.DeclareFloat("Speed", 1.5f);
        animator.DeclareInt("Weapon", 2);
        animator.DeclareTrigger("Attack");
        return animator;
    }

    [Fact]
    public void Declared_parameters_start_at_their_defaults_and_keep_what_is_set()
    {
        using var t = new TestWorld();
        var animator = Declared();
        Assert.Equal((true, 1.5f, 2), (animator.GetBool("Running"), animator.GetFloat("Speed"), animator.GetInt("Weapon")));

        animator.SetBool("Running", false);
        animator.SetFloat("Speed", 4f);
        animator.SetInt("Weapon", -1);
        // A step in between shows that a frame of the world does not reset the values.
        t.Step();

        Assert.Equal((false, 4f, -1), (animator.GetBool("Running"), animator.GetFloat("Speed"), animator.GetInt("Weapon")));
        Assert.True(animator.HasParameter("Attack"));
        // Parameter names are case-sensitive.
        Assert.False(animator.HasParameter("attack"));
        Assert.DoesNotContain(t.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_trigger_is_consumed_once_per_set()
    {
        using var t = new TestWorld();
        var animator = Declared();
        Assert.False(animator.ConsumeTrigger("Attack"));

        animator.SetTrigger("Attack");
        // Setting a trigger that is already set does not queue a second one: two sets allow one
        // successful consume, even a step later.
        animator.SetTrigger("Attack");
        t.Step();
        Assert.True(animator.ConsumeTrigger("Attack"));
        Assert.False(animator.ConsumeTrigger("Attack"));

        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");
        Assert.False(animator.ConsumeTrigger("Attack"));
    }

    [Theory]
    [InlineData("SetBool")]
    [InlineData("GetFloat")]
    [InlineData("SetInt")]
    [InlineData("SetTrigger")]
    [InlineData("ConsumeTrigger")]
    public void An_undeclared_parameter_warns_once_and_changes_nothing(string call)
    {
        using var t = new TestWorld();
        var animator = Declared();
        // Three rounds must still leave a single warning. In the SetBool and SetInt cases that
        // covers six calls, since the setter and the getter name the same missing parameter.
        for (var i = 0; i < 3; i++)
        {
            switch (call)
            {
                case "SetBool":
                    animator.SetBool("Jumping", true);
                    Assert.False(animator.GetBool("Jumping"));
                    break;
                case "GetFloat":
                    Assert.Equal(0f, animator.GetFloat("Jumping"));
                    break;
                case "SetInt":
                    animator.SetInt("Jumping", 3);
                    Assert.Equal(0, animator.GetInt("Jumping"));
                    break;
                case "SetTrigger":
                    animator.SetTrigger("Jumping");
                    break;
                case "ConsumeTrigger":
                    Assert.False(animator.ConsumeTrigger("Jumping"));
                    break;
            }
        }

        Assert.Equal(1, t.Log.Count("Animator on 'hero' has no parameter 'Jumping'", LogLevel.Warning));
        Assert.False(animator.HasParameter("Jumping"));
        // Still the four from Declared, so using an unknown name does not declare it.
        Assert.Equal(4, animator.Parameters.Count);
    }

    [Fact]
    public void A_parameter_used_as_another_kind_warns_and_keeps_its_value()
    {
        using var t = new TestWorld();
        var animator = Declared();

        animator.SetFloat("Running", 2f);
        animator.ResetTrigger("Running");
        // A read as the wrong kind gives that kind's zero value, not a conversion: Speed holds 1.5
        // but reads as 0, not 1.
        Assert.Equal(0, animator.GetInt("Speed"));
        Assert.False(animator.GetBool("Attack"));

        // Neither SetFloat nor ResetTrigger may have touched the Bool, which still has its
        // declared default.
        Assert.True(animator.GetBool("Running"));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.Equal(1, t.Log.Count("'Running' on 'hero' is Bool, not Float", LogLevel.Warning));
        Assert.True(t.Log.Contains("'Speed' on 'hero' is Float, not Int", LogLevel.Warning));
        Assert.True(t.Log.Contains("'Attack' on 'hero' is Trigger, not Bool", LogLevel.Warning));
    }

    [Fact]
    public void Declaring_again_keeps_the_value_and_a_different_kind_is_refused()
    {
        using var t = new TestWorld();
        var animator = Declared();
        animator.SetFloat("Speed", 3f);

        // The new default of 9 is ignored because the parameter exists, so code may repeat its
        // declarations without losing the 3 set above.
        animator.DeclareFloat("Speed", 9f);
        Assert.Equal(3f, animator.GetFloat("Speed"));

        var error = Assert.Throws<InvalidOperationException>(() => animator.DeclareInt("Speed"));
        Assert.Contains("'Speed' on 'hero' is already declared as Float", error.Message);
        Assert.Throws<ArgumentException>(() => animator.DeclareBool(" "));
    }

    [Fact]
    public void Copies_keep_the_declared_parameters_and_their_current_values_apart_from_the_source()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("minion");
        var source = template.AddComponent<Animator>();
        source.DeclareBool("Running");
        source.DeclareFloat("Speed", 2f);
        source.DeclareTrigger("Attack");

        // The copy is made before anything is set, so its Speed of 2 comes from the declared
        // default.
        var copy = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.True(copy.HasParameter("Running"));
        Assert.Equal(2f, copy.GetFloat("Speed"));
        copy.SetBool("Running", true);
        copy.SetTrigger("Attack");
        Assert.False(source.GetBool("Running"));

        // Instantiating from a live copy carries over its current state, including the trigger
        // that is still pending.
        var copyOfLive = SceneObject.Instantiate(copy);
        Assert.True(copyOfLive.GetBool("Running"));
        Assert.True(copyOfLive.ConsumeTrigger("Attack"));
        // The other animator has already consumed its own trigger, so this passes only if the
        // pending state is held per copy.
        Assert.True(copy.ConsumeTrigger("Attack"));
        // The order of declaration survives two rounds of copying.
        Assert.Equal(new[] { "Running", "Speed", "Attack" }, copyOfLive.Parameters.Select(p => p.Name).ToArray());
    }
}
