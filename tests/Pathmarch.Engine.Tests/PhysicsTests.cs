/*
 * Checks ray casts and sphere overlaps against colliders placed by hand, with distances that can
 * be worked out on paper. A test opens a TestWorld, places shapes through Box, Sphere and Capsule,
 * and asks Physics for the hit. New colliders are found without stepping a frame, but one already
 * known that then moves or changes shape is looked for after Step or Physics.SyncTransforms. Most
 * rays start at the origin and run along z, so a hit distance is the z of the face that was met.
 * One test compares the engine with a plain search over a large crowd of spheres.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class PhysicsTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The layer is set before the collider is added, and size and position after it, so the
    /// collider has to pick up values changed since it was attached.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        sceneObject.Transform.Position = position;
        return box;
    }

    private static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f)
    {
        var sphere = new SceneObject(name).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Transform.Position = position;
        return sphere;
    }

    /// <summary>
    /// Keeps the default dimensions. The tests rely on a radius of 0.5 and on the length running
    /// along the object's own y axis.
    /// </summary>
    private static CapsuleCollider Capsule(string name, Vector3 position)
    {
        var capsule = new SceneObject(name).AddComponent<CapsuleCollider>();
        capsule.Transform.Position = position;
        return capsule;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_ray_reports_the_nearest_of_several_colliders_with_point_normal_and_distance()
    {
        using var t = new TestWorld();
        // Placed from far to near, so an answer that went by order of creation would report the
        // capsule and not the sphere.
        Capsule("capsule", new Vector3(0f, 0f, 15f));
        Box("box", new Vector3(0f, 0f, 10f));
        Sphere("sphere", new Vector3(0f, 0f, 5f));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("sphere", hit.SceneObject.Name);
        // The sphere's front is its centre at 5 less its radius of 0.5. The normal points back at
        // the ray's start.
        Assert.Equal(4.5f, hit.Distance, 4);
        AssertNear(new Vector3(0f, 0f, 4.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        // A capsule's side, from across: the ray meets its cylinder, not a cap.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-5f, 0.3f, 15f), Vector3.UnitX), out hit));
        Assert.Equal("capsule", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        AssertNear(-Vector3.UnitX, hit.Normal);
    }

    /// <summary>
    /// With only layer 5 in the mask the ray must pass through the near box, not be stopped by it.
    /// Layer 7 holds nothing, so that ray misses.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, "near")]
    [InlineData(new[] { 5 }, "far")]
    [InlineData(new[] { 7 }, null)]
    public void The_layer_mask_picks_which_layers_a_ray_can_hit(int[] layers, string? expected)
    {
        using var t = new TestWorld();
        Box("near", new Vector3(0f, 0f, 5f), layer: 3);
        Box("far", new Vector3(0f, 0f, 10f), layer: 5);

        var hitSomething = Physics.Raycast(AlongZ, out var hit, layerMask: LayerMask.GetMask(layers));

        Assert.Equal(expected is not null, hitSomething);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
        }
    }

    /// <summary>
    /// The near face is at 10 - 0.5 = 9.5, and a hit at exactly the maximum distance still counts.
    /// </summary>
    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.5f, true)]
    [InlineData(20f, true)]
    public void A_ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
    {
        using var t = new TestWorld();
        Box("box", new Vector3(0f, 0f, 10f));

        Assert.Equal(hits, Physics.Raycast(AlongZ, maxDistance));
    }

    /// <summary>
    /// After a miss, Collider is null but Transform throws, so a caller has to look at the returned
    /// bool or at Collider first.
    /// </summary>
    [Fact]
    public void A_ray_that_points_away_misses_and_its_hit_holds_nothing()
    {
        using var t = new TestWorld();
        Box("box", new Vector3(0f, 0f, 10f));

        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit));
        Assert.Null(hit.Collider);
        Assert.Throws<InvalidOperationException>(() => hit.Transform);
    }

    [Fact]
    public void A_trigger_is_hit_like_a_solid_collider()
    {
        using var t = new TestWorld();
        var trigger = Box("trigger", new Vector3(0f, 0f, 5f));
        trigger.IsTrigger = true;
        Box("wall", new Vector3(0f, 0f, 10f));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(trigger, hit.Collider);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("disabled collider")]
    [InlineData("destroyed object")]
    public void A_ray_passes_through_colliders_that_are_not_live(string state)
    {
        using var t = new TestWorld();
        var near = Box("near", new Vector3(0f, 0f, 5f));
        Box("far", new Vector3(0f, 0f, 10f));
        // Lets the near box take part in a frame while it is live, so the cases check that it is
        // dropped again and not just that it was never taken in.
        t.Step();
        switch (state)
        {
            case "inactive object":
                near.SceneObject.SetActive(false);
                break;
            case "inactive parent":
                var parent = new SceneObject("parent");
                // The box itself stays active here; only its parent is switched off, so the whole
                // chain above an object counts.
                near.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case "disabled collider":
                near.Enabled = false;
                break;
            case "destroyed object":
                SceneObject.Destroy(near.SceneObject);
                // Destruction is checked after a further frame, while the other three changes must
                // hold for a ray cast straight away.
                t.Step();
                break;
        }

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("far", hit.SceneObject.Name);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_turned_face()
    {
        using var t = new TestWorld();
        var box = Box("diamond", new Vector3(0f, 0f, 10f), new Vector3(2f, 1f, 2f));
        box.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);

        // Unturned, the near face would be at z = 9; turned by 45 degrees its corner points at the ray's start.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0f, 0f), Vector3.UnitZ), out var hit));
        // The corner is half the diagonal, √2, in front of the centre, at z = 8.586. The turned
        // face recedes by as much as it goes sideways, so at x = 0.5 the ray meets it at 9.086.
        Assert.Equal(10f - MathF.Sqrt(2f) + 0.5f, hit.Distance, 3);
        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, -1f)), hit.Normal);
    }

    [Fact]
    public void Sizes_follow_the_lossy_scale()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent");
        // The scale is uneven on purpose: the default radius of 0.5 times 4 gives 2 and a hit at
        // 10 - 2 = 8, where the y scale of 1 would have given 9.5.
        parent.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        var sphere = new SceneObject("ball", parent.Transform).AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(0f, 0f, 10f);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Moves_are_seen_after_a_frame_or_a_sync()
    {
        using var t = new TestWorld();
        var box = Box("box", new Vector3(0f, 0f, 10f));
        t.Step();

        box.Transform.Position = new Vector3(0f, 0f, 20f);
        t.Step();
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 3);

        // No frame follows this move; SyncTransforms alone has to bring the box up to date.
        box.Transform.Position = new Vector3(0f, 0f, 30f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Equal(29.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Only an ancestor changes after the first cast, never the box's own transform. The box starts
    /// at z = 12 with its face at 11.5. Moving the parent puts its centre at 20, turning the parent
    /// at 8. Scaling by 2 doubles both the offset and the size: 10 + 4 - 1 = 13. Moving the
    /// grandparent by 18 adds to the parent's 10 and the box's 2, which gives a centre at 30.
    /// </summary>
    [Theory]
    [InlineData("parent moved", 19.5f)]
    [InlineData("parent turned", 7.5f)]
    [InlineData("parent scaled", 13f)]
    [InlineData("grandparent moved", 29.5f)]
    public void A_collider_moved_by_an_ancestor_is_found_where_it_is_now(string change, float distance)
    {
        using var t = new TestWorld();
        var grandparent = new SceneObject("grandparent").Transform;
        var parent = new SceneObject("parent", grandparent).Transform;
        parent.Position = new Vector3(0f, 0f, 10f);
        var box = new SceneObject("box", parent).AddComponent<BoxCollider>();
        box.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        t.Step();
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(11.5f, hit.Distance, 3);

        switch (change)
        {
            case "parent moved":
                parent.Position = new Vector3(0f, 0f, 18f);
                break;
            case "parent turned":
                parent.Rotation = MathUtil.Euler(0f, 180f, 0f);
                break;
            case "parent scaled":
                parent.LocalScale = new Vector3(2f);
                break;
            default:
                grandparent.Position = new Vector3(0f, 0f, 18f);
                break;
        }

        t.Step();

        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// Each shape starts with its face at 9.5. Moving the box's centre by 5 gives 14.5, a depth of
    /// 3 gives 10 - 1.5 = 8.5, a radius of 3 gives 7, and a height of 4 laid along the ray gives 10
    /// - 2 = 8.
    /// </summary>
    [Theory]
    [InlineData("box centre", 14.5f)]
    [InlineData("box size", 8.5f)]
    [InlineData("sphere radius", 7f)]
    [InlineData("capsule height", 8f)]
    public void A_collider_whose_centre_or_size_changed_in_place_is_found_with_its_new_shape(string change, float distance)
    {
        using var t = new TestWorld();
        Collider collider = change switch
        {
            "sphere radius" => Sphere("shape", new Vector3(0f, 0f, 10f)),
            "capsule height" => Capsule("shape", new Vector3(0f, 0f, 10f)),
            _ => Box("shape", new Vector3(0f, 0f, 10f)),
        };

        t.Step();
        Assert.True(Physics.Raycast(AlongZ, out var before));
        Assert.Equal(9.5f, before.Distance, 3);

        switch (collider)
        {
            case BoxCollider box when change == "box centre":
                box.Center = new Vector3(0f, 0f, 5f);
                break;
            // The guarded case above takes the change of centre, so only the change of size gets
            // here.
            case BoxCollider box:
                box.Size = new Vector3(1f, 1f, 3f);
                break;
            case SphereCollider sphere:
                sphere.Radius = 3f;
                break;
            case CapsuleCollider capsule:
                // Laid along the ray, so that its length shows.
                capsule.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
                // Takes in the turn first, so that the height is the only change left for the last
                // step to notice; otherwise the turn alone could cause the refresh.
                t.Step();
                capsule.Height = 4f;
                break;
        }

        t.Step();

        Assert.True(Physics.Raycast(AlongZ, out var after));
        Assert.Equal(distance, after.Distance, 3);
    }

    [Fact]
    public void A_collider_moved_while_disabled_is_found_where_it_is_once_enabled_again()
    {
        using var t = new TestWorld();
        var near = Box("near", new Vector3(0f, 0f, 5f));
        Box("far", new Vector3(0f, 0f, 10f));
        t.Step();

        near.Enabled = false;
        t.Step();
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("far", hit.SceneObject.Name);

        near.Transform.Position = new Vector3(0f, 0f, 7f);
        // The move and a whole frame go by while the box is disabled, so enabling it has to read
        // the present pose: 7 - 0.5 = 6.5, with no step or sync before the cast.
        t.Step();
        near.Enabled = true;

        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Equal("near", hit.SceneObject.Name);
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_through_a_crowd_finds_the_same_first_collider_as_testing_every_one()
    {
        using var t = new TestWorld();
        // A fixed seed gives the same crowd and rays on each run, so a failure can be repeated.
        var random = new Random(7);
        var spheres = new List<SphereCollider>();
        for (var i = 0; i < 600; i++)
        {
            var position = new Vector3((random.NextSingle() * 40f) - 20f, random.NextSingle() * 2f, (random.NextSingle() * 40f) - 20f);
            spheres.Add(Sphere($"s{i}", position, 0.1f + (random.NextSingle() * 0.2f)));
        }

        t.Step();
        // The fixed rays cover cases that random ones seldom hit: straight down, along a single
        // axis from far outside the crowd, and slanting in from above its edge.
        var rays = new List<Ray>
        {
            new(new Vector3(3.8f, 20f, 4.1f), -Vector3.UnitY),
            new(new Vector3(0.5f, 0.5f, 60f), -Vector3.UnitZ),
            new(new Vector3(-60f, 1f, 0.2f), Vector3.UnitX),
            new(new Vector3(-40f, 15f, 7f), new Vector3(1f, -0.4f, 0.05f)),
        };
        for (var i = 0; i < 60; i++)
        {
            var origin = new Vector3((random.NextSingle() * 60f) - 30f, random.NextSingle() * 3f, (random.NextSingle() * 60f) - 30f);
            var target = new Vector3((random.NextSingle() * 40f) - 20f, random.NextSingle() * 2f, (random.NextSingle() * 40f) - 20f);
            rays.Add(new Ray(origin, target - origin));
        }

        var hits = 0;
        foreach (var ray in rays)
        {
            var expected = NearestByTestingEvery(spheres, ray);
            var found = Physics.Raycast(ray, out var hit);
            // Reads as (expected is not null) == found: both searches must hit or both must miss.
            // Names are unique here, so comparing them is enough to compare the spheres.
            Assert.True(expected is not null == found, $"{ray}: expected {expected?.Name ?? "a miss"}, got {(found ? hit.SceneObject.Name : "a miss")}");
            if (found)
            {
                Assert.True(expected!.Name == hit.SceneObject.Name, $"{ray}: expected {expected.Name}, got {hit.SceneObject.Name}");
                hits++;
            }
        }

        Assert.True(hits > 20, $"only {hits} rays hit anything; the crowd is too thin to test the grid");
    }

    /// <summary>
    /// The reference answer: tries each sphere in turn and keeps the smallest distance, with no
    /// grid or other shortcut that could hide a mistake.
    /// </summary>
    private static SphereCollider? NearestByTestingEvery(List<SphereCollider> spheres, Ray ray)
    {
        SphereCollider? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var sphere in spheres)
        {
            var offset = ray.Origin - sphere.Transform.Position;
            var b = Vector3.Dot(offset, ray.Direction);
            // Solves for where the ray enters the sphere, leaving out the squared length of the
            // direction, so ray.Direction must have unit length. For a sphere at z = 5 with radius
            // 0.5 and a ray along z from the origin, b is -5, the discriminant 25 - 25 + 0.25, and
            // the distance 5 - 0.5 = 4.5.
            var discriminant = (b * b) - offset.LengthSquared() + (sphere.Radius * sphere.Radius);
            var distance = -b - MathF.Sqrt(discriminant);
            // A negative discriminant means the line misses, and its square root is NaN. A
            // negative distance means the sphere lies behind the start or around it, which does
            // not count as a hit.
            if (discriminant >= 0f && distance >= 0f && distance < nearestDistance)
            {
                nearest = sphere;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    [Fact]
    public void A_camera_ray_lands_on_a_large_ground_where_the_pointer_is()
    {
        using var t = new TestWorld();
        // The top of the ground lies at y = -0.5 + 0.5 = 0, the height expected of the hit. It is
        // far larger than the spheres beside it, so colliders of very different sizes share one
        // search.
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        for (var i = 0; i < 20; i++)
        {
            Sphere($"unit {i}", new Vector3(i - 10f, 0.5f, 40f));
        }

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 15f, -12f);
        camera.Transform.Rotation = MathUtil.Euler(55f, 0f, 0f);
        t.Step();
        var pointer = new Vector2(400f, 300f);

        Assert.True(Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit, 500f));

        Assert.Equal("ground", hit.SceneObject.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
        AssertNear(Vector3.UnitY, hit.Normal);
        // Sends the hit back through the camera, so the ray and the projection are checked against
        // each other without working out the view by hand.
        var back = camera.WorldToScreenPoint(hit.Point);
        Assert.Equal(pointer.X, back.X, 1);
        Assert.Equal(pointer.Y, back.Y, 1);
    }

    [Fact]
    public void Overlap_sphere_lists_the_live_colliders_it_touches_on_the_masked_layers()
    {
        using var t = new TestWorld();
        // Its centre is 2.4 away, within 2 + 0.5; the one at 3 is not.
        Sphere("touching sphere", new Vector3(2.4f, 0f, 0f));
        // The centre is about 2.69 away, more than 2 + 0.5, so only the capsule's length, reaching
        // down towards the origin, makes it touch.
        Capsule("capsule", new Vector3(0f, 2.5f, 1f));
        // Unturned, its near face would be 1.9 away and touch. Turned by 90 degrees its short side
        // faces the origin, 2.4 away, so a test that ignored the rotation would list it.
        var rotated = Box("rotated box", new Vector3(0f, 0f, -2.9f), new Vector3(1f, 1f, 2f));
        rotated.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var trigger = Box("trigger", new Vector3(-1f, 0f, 0f));
        trigger.IsTrigger = true;
        Sphere("too far", new Vector3(3f, 0f, 0f));
        Box("other layer", new Vector3(0f, 0f, 1f), layer: 4);
        Sphere("inactive", Vector3.Zero).SceneObject.SetActive(false);
        // The list starts with an entry already in it; the query must clear it first, or the
        // trigger would appear twice.
        var results = new List<Collider> { trigger };

        var count = Physics.OverlapSphere(Vector3.Zero, 2f, results, ~LayerMask.GetMask(4));

        // Sorted because the test asks nothing of the order in which colliders are listed.
        var names = results.Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "capsule", "touching sphere", "trigger" }, names);
        Assert.Equal(3, count);
        // Without a mask the box on layer 4 is counted too, which makes four.
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 2f).Length);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so a NaN radius must give a plain ArgumentException and
    /// not the out-of-range kind derived from it. The ray is built inside the lambda, so a zero
    /// direction may be refused either there or in the cast.
    /// </summary>
    [Fact]
    public void Bad_query_input_is_refused_with_a_message()
    {
        using var t = new TestWorld();

        Assert.Throws<ArgumentException>(() => Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(AlongZ, -1f));
        Assert.Throws<ArgumentException>(() => Physics.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }
}
