/*
 * Checks how SceneManager replaces one scene with another: when the switch happens, what is
 * destroyed or kept, and in which order hooks run. Scenes are registered as builders, iterators
 * that create objects and yield the fraction built so far; their bodies run when a load enumerates
 * them. Tracked writes its hooks to one static list, which the constructor empties and many tests
 * clear again just before the step they examine. Watcher acts on loads from within a frame and
 * records what that frame still sees, while Keeper and Spawner act from their creation step.
 */
using System.Collections;

namespace Pathmarch.Engine.Tests;

public sealed class SceneTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this empties the static list
    /// before every one; entries of an earlier test would otherwise break the exact comparisons.
    /// </summary>
    public SceneTests() => Tracked.Calls.Clear();

    [Fact]
    public void LoadScene_takes_effect_at_the_end_of_the_frame_old_scene_first()
    {
        using var t = new TestWorld();
        SceneManager.Register(0, "Boot", () => Single("boot thing"));
        SceneManager.Register(1, "Game", BuildGame);
        SceneManager.LoadScene(0);
        // The first step ends with the scene going live and the second gives the boot thing its
        // Start, which therefore does not turn up in the list checked below.
        t.Step(2);
        Assert.Equal((0, "Boot"), (SceneManager.ActiveScene.BuildIndex, SceneManager.ActiveScene.Name));

        var bootThing = t.World.FindFirst<Tracked>()!;
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();
        watcher.LoadInUpdate = 1;
        Tracked.Calls.Clear();
        t.Step();

        // The load asked for in Update waits for the end of the frame, so the late update still
        // sees scene 0. The old objects are destroyed before the builder runs, and the new one
        // gets its Create in this frame but Start and Update in the next.
        Assert.Equal(
            ["boot thing:Update", "late update sees boot thing in scene 0", "boot thing:Disable", "boot thing:Destroy", "game built", "game thing:Create"],
            Tracked.Calls);
        Assert.Equal((1, "Game"), (SceneManager.ActiveScene.BuildIndex, SceneManager.ActiveScene.Name));
        Assert.True(bootThing.IsDestroyed);
        Assert.True(watcher.IsDestroyed);
        Assert.Equal("game thing", t.World.FindFirst<Tracked>()!.Name);

        Tracked.Calls.Clear();
        t.Step();
        Assert.Equal(["game thing:Start", "game thing:Update"], Tracked.Calls);

        static IEnumerable<float> BuildGame()
        {
            // Recorded when the iterator is first advanced, not when BuildGame is called, so its
            // place in the list marks the actual build.
            Tracked.Calls.Add("game built");
            new SceneObject("game thing").AddComponent<Tracked>();
            yield return 1f;
        }
    }

    [Fact]
    public void Reloading_the_active_scene_rebuilds_it_and_keeps_the_marked_objects()
    {
        using var t = new TestWorld();
        SceneManager.Register(1, "Game", BuildGame);
        SceneManager.LoadScene(1);
        t.Step();
        var oldEnemy = t.World.FindFirst<Tracked>()!;
        var oldGun = oldEnemy.GetComponentsInChildren<Tracked>()[1];
        var spawned = new SceneObject("spawned in play").AddComponent<Tracked>();
        var manager = new SceneObject("manager");
        var part = new SceneObject("manager/part", manager.Transform).AddComponent<Tracked>();
        var managerTicks = 0;
        var managerRoutine = part.StartRoutine(Tick(() => managerTicks++));
        // The call names the child, yet its root, manager, has to survive as well: destroying the
        // root would take the child with it.
        SceneManager.KeepAcrossLoads(part.SceneObject);
        // Gets the part's Start out of the way and gives its routine a first tick before the calls
        // are cleared.
        t.Step();

        Tracked.Calls.Clear();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        t.Step();

        Assert.True(oldEnemy.IsDestroyed);
        Assert.True(oldGun.IsDestroyed);
        Assert.True(spawned.IsDestroyed);
        Assert.Contains("enemy:Destroy", Tracked.Calls);
        Assert.Contains("enemy/gun:Destroy", Tracked.Calls);
        Assert.Contains("spawned in play:Destroy", Tracked.Calls);

        Assert.False(manager.IsDestroyed);
        Assert.True(part.Exists());
        Assert.True(managerRoutine.IsRunning);
        // A kept object simply goes on: it is neither disabled nor created and started again, so
        // Update is the one hook allowed here.
        Assert.DoesNotContain(Tracked.Calls, c => c.StartsWith("manager/part:") && !c.EndsWith("Update"));

        var names = t.World.FindAll<Tracked>().Select(c => c.Name).ToList();
        Assert.Equal(["manager/part", "enemy", "enemy/gun"], names);
        Assert.NotSame(oldEnemy, t.World.FindAll<Tracked>()[1]);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);

        t.Step(2);
        // One tick before the reload, one in the step that reloaded and two after it: the routine
        // missed no frame.
        Assert.Equal(4, managerTicks);

        static IEnumerable<float> BuildGame()
        {
            var enemy = new SceneObject("enemy");
            enemy.AddComponent<Tracked>();
            yield return 0.5f;
            new SceneObject("enemy/gun", enemy.Transform).AddComponent<Tracked>();
            yield return 1f;
        }
    }

    [Fact]
    public void An_asynchronous_load_builds_a_slice_per_frame_holds_at_nine_tenths_and_activates_when_allowed()
    {
        using var t = new TestWorld();
        SceneManager.Register(0, "Boot", () => Single("boot thing"));
        SceneManager.Register(1, "Game", BuildInParts);
        SceneManager.LoadScene(0);
        t.Step();
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();
        Tracked.Calls.Clear();

        var load = SceneManager.LoadSceneAsync(1);
        load.AllowActivation = false;
        Assert.Equal(0f, load.Progress);

        var progress = new List<float>();
        for (var frame = 0; frame < 8; frame++)
        {
            t.Step();
            progress.Add(MathF.Round(load.Progress, 3));
        }

        // Each frame advances the builder by one yield, and progress is nine tenths of the yielded
        // fraction: 1/5 gives 0.18 and 5/5 gives 0.9. The last tenth is reached by activation, so
        // the value holds while AllowActivation is false.
        Assert.Equal([0.18f, 0.36f, 0.54f, 0.72f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(load.IsDone);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        // Objects built but not yet activated stay hidden from searches and get no hooks.
        // Meanwhile the old scene runs on, as the watcher's eight updates show.
        Assert.Equal("boot thing", t.World.FindFirst<Tracked>()!.Name);
        Assert.Single(t.World.FindAll<Tracked>());
        Assert.DoesNotContain(Tracked.Calls, c => c.StartsWith("part"));
        Assert.Equal(8, watcher.Updates);

        watcher.AllowInUpdate = load;
        t.Step();

        // Permission given in Update takes effect at the end of that frame, so its late update
        // still sees the old scene and an unfinished load. The watcher is destroyed by now, but
        // the values it recorded stay readable.
        Assert.False(watcher.DoneSeenInLateUpdate);
        Assert.Equal(0, watcher.SceneSeenInLateUpdate);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal((1, "Game"), (SceneManager.ActiveScene.BuildIndex, SceneManager.ActiveScene.Name));
        Assert.True(watcher.IsDestroyed);
        Assert.Equal(["part 0", "part 1", "part 2", "part 3", "part 4"], t.World.FindAll<Tracked>().Select(c => c.Name));
        Assert.Equal(
            ["part 0:Create", "part 1:Create", "part 2:Create", "part 3:Create", "part 4:Create"],
            Tracked.Calls.Where(c => c.StartsWith("part")));

        static IEnumerable<float> BuildInParts()
        {
            for (var i = 0; i < 5; i++)
            {
                new SceneObject($"part {i}").AddComponent<Tracked>();
                yield return (i + 1) / 5f;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_builder_that_throws_is_logged_and_its_scene_activates_with_what_was_built(bool asynchronously)
    {
        using var t = new TestWorld();
        SceneManager.Register(2, "Broken", BuildBroken);
        var load = asynchronously ? SceneManager.LoadSceneAsync(2) : null;
        if (!asynchronously)
        {
            SceneManager.LoadScene(2);
        }

        // The asynchronous build needs one step for the first slice and another to reach the
        // exception, so three steps are enough for both variants.
        t.Step(3);

        // The fault does not cancel the load: the object made before it is kept, the scene becomes
        // active, and an asynchronous load still reports that it is done.
        Assert.True(t.Log.Contains("Scene 'Broken' (2) could not be built: InvalidOperationException: level data missing", LogLevel.Error));
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal("before the fault", t.World.FindFirst<Tracked>()!.Name);
        Assert.True(load is null || load.IsDone);

        static IEnumerable<float> BuildBroken()
        {
            new SceneObject("before the fault").AddComponent<Tracked>();
            yield return 0.5f;
            throw new InvalidOperationException("level data missing");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_an_unregistered_scene_throws_and_changes_nothing(bool asynchronously)
    {
        using var t = new TestWorld();
        SceneManager.Register(0, "Boot", () => Single("boot thing"));
        SceneManager.LoadScene(0);
        t.Step();

        // The index is checked at the call, not at the end of the frame. Nothing may be queued, so
        // the boot scene must still be active two steps later.
        var error = Assert.Throws<ArgumentException>(() =>
        {
            if (asynchronously)
            {
                SceneManager.LoadSceneAsync(7);
            }
            else
            {
                SceneManager.LoadScene(7);
            }
        });

        Assert.Contains("7", error.Message);
        t.Step(2);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.True(t.World.FindFirst<Tracked>().Exists());
    }

    [Fact]
    public void Objects_made_by_a_creation_step_during_activation_get_their_lifecycle_and_belong_to_the_scene()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("copied");
        template.AddComponent<Tracked>();
        SceneManager.Register(1, "Game", () => SpawnerScene(template));
        SceneManager.LoadScene(1);

        t.Step();
        // Objects made in the spawner's creation step get their own Create at once, before
        // activation moves on to the next root, which puts copied and made ahead of after. The
        // template's own component stays silent, so copied appears once.
        Assert.Equal(["before:Create", "copied:Create", "made:Create", "after:Create"], Tracked.Calls);

        Tracked.Calls.Clear();
        t.Step();
        Assert.Equal(
            ["before:Start", "copied:Start", "made:Start", "after:Start", "before:Update", "copied:Update", "made:Update", "after:Update"],
            Tracked.Calls);
        // Search order differs from hook order: the two roots made during activation come behind
        // those of the builder.
        Assert.Equal(["before", "after", "copied", "made"], t.World.FindAll<Tracked>().Select(c => c.Name));

        var copies = t.World.FindAll<Tracked>();
        SceneManager.LoadScene(1);
        t.Step();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        // The template does not belong to the scene, so it outlives the load and the builder can
        // copy it again.
        Assert.False(template.IsDestroyed);

        static IEnumerable<float> SpawnerScene(SceneObject template)
        {
            new SceneObject("before").AddComponent<Tracked>();
            // Template can be assigned after AddComponent because creation steps wait for
            // activation; if OnCreate ran at once, it would find Template null.
            new SceneObject("spawner").AddComponent<Spawner>().Template = template;
            new SceneObject("after").AddComponent<Tracked>();
            yield return 1f;
        }
    }

    [Fact]
    public void An_object_that_keeps_itself_in_its_creation_step_does_not_hide_its_neighbours()
    {
        using var t = new TestWorld();
        SceneManager.Register(1, "Game", BuildWithKeeper);
        SceneManager.LoadScene(1);
        t.Step();

        // The keeper marks itself as kept while activation is still under way, and its neighbours
        // must nevertheless get their Create, each once.
        Assert.Equal(["keeper:Create", "first:Create", "second:Create"], Tracked.Calls);
        var keeper = t.World.FindFirst<Keeper>()!;

        SceneManager.LoadScene(1);
        t.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(["keeper", "first", "second"], t.World.FindAll<Tracked>().Select(c => c.Name));

        static IEnumerable<float> BuildWithKeeper()
        {
            // On the second load the kept object is already there; without this check the builder
            // would add another keeper.
            if (World.Current.FindFirst<Keeper>() is null)
            {
                var keeper = new SceneObject("keeper");
                keeper.AddComponent<Tracked>();
                keeper.AddComponent<Keeper>();
            }

            new SceneObject("first").AddComponent<Tracked>();
            new SceneObject("second").AddComponent<Tracked>();
            yield return 1f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_kept_by_the_builder_goes_live_with_its_scene_and_survives_the_next_load(bool asynchronously)
    {
        using var t = new TestWorld();
        SceneManager.Register(1, "Game", BuildWithServices);
        if (asynchronously)
        {
            var load = SceneManager.LoadSceneAsync(1);
            load.AllowActivation = false;
            t.Step(4);
            // Marking an object as kept does not make it live early: until activation it cannot be
            // found and gets no hook, like the rest of the scene being built.
            Assert.Null(t.World.FindFirst<Tracked>());
            Assert.Empty(Tracked.Calls);
            load.AllowActivation = true;
        }
        else
        {
            SceneManager.LoadScene(1);
        }

        t.Step();
        Assert.Equal(["services:Create", "level:Create"], Tracked.Calls);
        var services = t.World.FindFirst<Tracked>()!;
        Assert.Equal("services", services.Name);

        SceneManager.LoadScene(1);
        t.Step();
        Assert.False(services.IsDestroyed);
        Assert.Equal(["services", "level"], t.World.FindAll<Tracked>().Select(c => c.Name));
        Assert.Same(services, t.World.FindFirst<Tracked>());

        static IEnumerable<float> BuildWithServices()
        {
            // On the second load this finds the kept services, because the old level is destroyed
            // before the build and kept objects come first in the search.
            if (World.Current.FindFirst<Tracked>() is not { Name: "services" })
            {
                var services = new SceneObject("services");
                services.AddComponent<Tracked>();
                SceneManager.KeepAcrossLoads(services);
            }

            yield return 0.5f;
            new SceneObject("level").AddComponent<Tracked>();
            yield return 1f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Actions_before_the_first_load_run_once_before_the_start_scene_goes_and_what_they_keep_starts_in_the_new_scene(bool asynchronously)
    {
        using var t = new TestWorld();
        SceneManager.Register(0, "Boot", () => Single("boot thing"));
        var runs = 0;
        SceneManager.RunBeforeFirstLoad(() =>
        {
            runs++;
            Tracked.Calls.Add("before first load");
            var services = new SceneObject("services");
            services.AddComponent<Tracked>();
            SceneManager.KeepAcrossLoads(services);
        });

        if (asynchronously)
        {
            SceneManager.LoadSceneAsync(0);
        }
        else
        {
            SceneManager.LoadScene(0);
        }

        // An asynchronous load runs the actions inside the call, while LoadScene leaves them for
        // the step that follows.
        Assert.Equal(asynchronously ? 1 : 0, runs);
        t.Step(3);
        SceneManager.LoadScene(0);
        t.Step(2);

        Assert.Equal(1, runs);
        // The services get their Create ahead of anything from the boot scene. A single Start over
        // two loads shows that they were carried over and not made anew.
        Assert.Equal(["before first load", "services:Create"], Tracked.Calls.Take(2));
        Assert.Equal(1, Tracked.Calls.Count(call => call == "services:Start"));
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        // Once a load has happened, a further action is refused with an exception, since its
        // moment has passed.
        Assert.Throws<InvalidOperationException>(() => SceneManager.RunBeforeFirstLoad(() => { }));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(60)]
    public void Roots_destroyed_in_one_frame_leave_the_scene_and_the_others_keep_their_order(int destroyed)
    {
        using var t = new TestWorld();
        const int roots = 80;
        var objects = new List<SceneObject>();
        for (var i = 0; i < roots; i++)
        {
            objects.Add(new SceneObject($"root {i}"));
        }

        t.Step();
        // Taken as a base for a difference, so roots other than those made here do not affect the
        // result.
        var countBefore = SceneManager.ActiveScene.RootCount;

        // Every other root from the back, then from the front, so that both ends and the middle lose roots.
        var gone = new HashSet<string>();
        for (var k = 0; k < destroyed; k++)
        {
            // For k below 40 this gives the odd indices 79, 77 and so on down to 1, after that the
            // even ones 0, 2 and up, so none is picked twice. With 60 destroyed, the even roots
            // from 40 to 78 remain.
            var index = k < roots / 2 ? roots - 1 - (2 * k) : 2 * (k - (roots / 2));
            SceneObject.Destroy(objects[index]);
            gone.Add(objects[index].Name);
        }

        t.Step();

        Assert.Equal(countBefore - destroyed, SceneManager.ActiveScene.RootCount);
        var left = new List<string>();
        foreach (var found in t.World.FindAll<Transform>())
        {
            if (found.Name.StartsWith("root ", StringComparison.Ordinal))
            {
                left.Add(found.Name);
            }
        }

        var expected = new List<string>();
        for (var i = 0; i < roots; i++)
        {
            if (!gone.Contains($"root {i}"))
            {
                expected.Add($"root {i}");
            }
        }

        Assert.Equal(expected, left);
    }

    /// <summary>
    /// A builder with a single slice: the yielded 1 reports the scene as fully built.
    /// </summary>
    private static IEnumerable<float> Single(string name)
    {
        new SceneObject(name).AddComponent<Tracked>();
        yield return 1f;
    }

    private static IEnumerator Tick(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    /// <summary>Writes its creation, first-activation, update and destroy hooks to <see cref="Calls"/> as "object:Hook".</summary>
    private sealed class Tracked : Behaviour
    {
        public static readonly List<string> Calls = new();

        protected override void OnCreate() => Calls.Add(Name + ":Create");

        protected override void OnStart() => Calls.Add(Name + ":Start");

        protected override void OnUpdate() => Calls.Add(Name + ":Update");

        protected override void OnDisable() => Calls.Add(Name + ":Disable");

        protected override void OnDestroy() => Calls.Add(Name + ":Destroy");
    }

    private sealed class Keeper : Behaviour
    {
        protected override void OnCreate() => SceneManager.KeepAcrossLoads(SceneObject);
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Template;

        protected override void OnCreate()
        {
            SceneObject.Instantiate(Template!);
            new SceneObject("made").AddComponent<Tracked>();
        }
    }

    /// <summary>Asks for loads in its update and looks at the scenes in its late update of the same frame.</summary>
    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Nullable because 0 is a valid build index; null means that no load is requested.
        /// </summary>
        public int? LoadInUpdate;
        public SceneLoad? AllowInUpdate;

        public int Updates { get; private set; }

        public int SceneSeenInLateUpdate { get; private set; } = -1;

        /// <summary>
        /// Null until a late update has looked at a load, so Assert.False on it also fails if that
        /// never happened.
        /// </summary>
        public bool? DoneSeenInLateUpdate { get; private set; }

        protected override void OnUpdate()
        {
            Updates++;
            if (LoadInUpdate is { } index)
            {
                SceneManager.LoadScene(index);
            }

            if (AllowInUpdate is not null)
            {
                AllowInUpdate.AllowActivation = true;
            }
        }

        protected override void OnLateUpdate()
        {
            SceneSeenInLateUpdate = SceneManager.ActiveScene.BuildIndex;
            DoneSeenInLateUpdate = AllowInUpdate?.IsDone;
            if (LoadInUpdate is not null)
            {
                Tracked.Calls.Add($"late update sees {World.Current.FindFirst<Tracked>()?.Name} in scene {SceneSeenInLateUpdate}");
            }
        }
    }
}
