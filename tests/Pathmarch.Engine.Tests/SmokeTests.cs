/*
 * Checks the basic behaviour lifecycle through the counts that Counter keeps in its callbacks:
 * three stepped frames must give one OnStart but three OnUpdate calls, so the starting frame
 * updates too.
 */
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Starts;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_behaviour_starts_once_and_updates_every_frame()
    {
        using var t = new TestWorld();
        var counter = new SceneObject("a").AddComponent<Counter>();
        t.Step(3);
        Assert.Equal(1, counter.Starts);
        Assert.Equal(3, counter.Updates);
    }
}
