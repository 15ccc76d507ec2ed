/*
 * Sets host facts on a TestWorld and reads them back through the static App facade, which answers
 * for the current world.
 */
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

/// <summary>The application facts a host gives the world: the user's language and whether the window has the focus.</summary>
public sealed class AppInfoTests
{
    /// <summary>
    /// The system language is only a fallback: it is reported, but does not count as chosen.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(null, "fr", "fr", false)]
    [InlineData("ru", "fr", "ru", true)]
    [InlineData("ru", null, "ru", true)]
    public void The_language_asked_for_comes_before_the_system_one(string? asked, string? system, string? language, bool chosen)
    {
        using var world = new TestWorld(language: asked, systemLanguage: system);

        Assert.Equal((language, chosen), (App.Language, App.IsLanguageChosen));
    }

    [Fact]
    public void A_world_is_focused_until_its_host_says_otherwise()
    {
        using var world = new TestWorld();
        Assert.True(App.IsFocused);

        // The host writes through the world's own App object; the facade must show it after a
        // step.
        world.World.App.IsFocused = false;
        world.World.Step(TestWorld.Frame);

        Assert.False(App.IsFocused);
    }
}
