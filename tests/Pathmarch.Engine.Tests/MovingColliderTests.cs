/*
 * Compares the physics engine's answers for moving colliders with answers worked out directly from
 * their transforms. Two tests build a seeded random crowd of off-centre spheres and, frame by
 * frame, shuffle it, step the world and then compare: one checks recorded trigger callbacks, the
 * other rays and overlap spheres. That order matters, because queries answer from the last sync;
 * the third test pins this down with a single sphere moved after a sync. The random draws share
 * one generator per test, so adding or reordering a draw changes the crowd that follows.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

/// <summary>
/// Colliders on root transforms that move and turn every frame, a little or a lot: rays, overlaps and trigger
/// pairs must answer as if every shape were worked out again from its transform.
/// </summary>
public class MovingColliderTests
{
    // Pairs closer than this to touching are left out of a frame's comparison: rounding may fall either way.
    private const float Undecided = 1e-3f;

    /// <summary>Counts the trigger overlaps its object is in, by the names of the other sides.</summary>
    private sealed class Tally : Behaviour
    {
        /// <summary>
        /// Keyed by name, so the triggers a tally can meet need different names, as "gate 3" and
        /// "box 3" have.
        /// </summary>
        public readonly HashSet<string> Inside = new();
        /// <summary>
        /// Callbacks only note a mismatch here; the test reads the list after the step and fails
        /// there, with the mover at hand.
        /// </summary>
        public readonly List<string> Errors = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // Add returns false when the name is already present, which means two enters with no
            // exit between them.
            if (!Inside.Add(other.Name))
            {
                Errors.Add($"second enter from {other.Name} at frame {Time.FrameCount}");
            }
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (!Inside.Remove(other.Name))
            {
                Errors.Add($"exit without enter from {other.Name} at frame {Time.FrameCount}");
            }
        }
    }

    /// <summary>A sphere whose centre sits off its transform's origin, so that turning the transform moves it.</summary>
    private static SphereCollider OffCentreSphere(string name, Vector3 position, float radius, bool withBody, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.Transform.Position = position;
        var sphere = sceneObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        // The offset is 0.7 long (0.36 + 0.04 + 0.09 = 0.49), so a half turn about Y carries an
        // unscaled sphere's centre about 1.34 sideways while its position stays the same.
        sphere.Center = new Vector3(0.6f, 0.2f, -0.3f);
        if (withBody)
        {
            sceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        return sphere;
    }

    /// <summary>
    /// Reads the live transform at the moment of the call, so take the value before a move if the
    /// old place is needed.
    /// </summary>
    private static Vector3 WorldCentre(SphereCollider sphere) => sphere.Transform.TransformPoint(sphere.Center);

    /// <summary>
    /// A scaled sphere stays a sphere: the largest absolute axis scale counts, so a LossyScale of
    /// (1.25, 0.8, 1) turns a radius of 0.4 into 0.5.
    /// </summary>
    private static float WorldRadius(SphereCollider sphere)
    {
        var scale = Vector3.Abs(sphere.Transform.LossyScale);
        return sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>
    /// X and Z fall in [-half, half) but Y stays in [0, 1), which keeps the crowd in a thin layer
    /// where overlaps and hits are frequent.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float half)
        => new((random.NextSingle() * 2f * half) - half, random.NextSingle(), (random.NextSingle() * 2f * half) - half);

    /// <summary>Where the crowd stands: at the root, or under a parent turned and scaled evenly or unevenly.</summary>
    private static Transform? Parent(string under)
    {
        if (under == "root")
        {
            return null;
        }

        var parent = new SceneObject("parent").Transform;
        parent.SetPositionAndRotation(new Vector3(1.5f, 0.5f, -2f), MathUtil.Euler(10f, 70f, -5f));
        // Under uneven scale a turning child changes its world size along the axes as well as its
        // direction, which the even parent cannot show.
        parent.LocalScale = under == "even parent" ? new Vector3(1.25f) : new Vector3(1.25f, 0.8f, 1f);
        return parent;
    }

    /// <summary>Most movers creep (staying near where the grid last put them), some jump, every one turns, a few grow.</summary>
    private static void Shuffle(Random random, List<SphereCollider> movers)
    {
        foreach (var mover in movers)
        {
            var transform = mover.Transform;
            // One draw decides both rare events, so a mover that jumps (below 0.03) never changes
            // size (above 0.97) in the same frame.
            var roll = random.NextSingle();
            // A creep is at most 0.05 along X and Z. A jump also adds 0 to 1 to Y, and nothing
            // here brings the mover down again.
            var step = roll < 0.03f ? RandomPoint(random, 6f) : new Vector3((random.NextSingle() - 0.5f) * 0.1f, 0f, (random.NextSingle() - 0.5f) * 0.1f);
            var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 0.6f, random.NextSingle() * 0.3f, 0f);
            // With the turn on the left it is applied after the present rotation, about the axes
            // outside the transform and not its own.
            transform.SetPositionAndRotation(transform.Position + step, turn * transform.Rotation);
            if (roll > 0.97f)
            {
                // The scale is replaced, not multiplied, so it stays between 0.5 and 1.5 however
                // often a mover is picked.
                transform.LocalScale = new Vector3(0.5f + random.NextSingle());
            }
        }
    }

    /// <summary>
    /// Sends 400 spheres with tallies past 12 sphere and 8 box triggers for 90 frames, and holds
    /// each tally against the signed gap between the shapes. Triggers stand still at the root; the
    /// movers bring the bodies and may hang under the parent.
    /// </summary>
    [Theory]
    [InlineData("root")]
    [InlineData("even parent")]
    [InlineData("uneven parent")]
    public void Trigger_pairs_of_a_creeping_turning_crowd_follow_the_exact_shapes_frame_by_frame(string under)
    {
        using var t = new TestWorld();
        var random = new Random(11);
        var parent = Parent(under);
        var gates = new List<SphereCollider>();
        for (var i = 0; i < 12; i++)
        {
            var gate = OffCentreSphere($"gate {i}", RandomPoint(random, 8f), 1f + random.NextSingle(), withBody: false);
            gate.IsTrigger = true;
            gates.Add(gate);
        }

        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 8; i++)
        {
            var box = new SceneObject($"box {i}").AddComponent<BoxCollider>();
            box.Transform.SetPositionAndRotation(RandomPoint(random, 8f), MathUtil.Euler(random.NextSingle() * 40f, random.NextSingle() * 360f, 0f));
            box.Size = new Vector3(1f + (random.NextSingle() * 3f), 2f, 1f + (random.NextSingle() * 3f));
            box.Center = new Vector3(0.5f, 0f, 0f);
            box.IsTrigger = true;
            boxes.Add(box);
        }

        var movers = new List<SphereCollider>();
        var tallies = new List<Tally>();
        for (var i = 0; i < 400; i++)
        {
            var mover = OffCentreSphere($"mover {i}", RandomPoint(random, 10f), 0.2f + (random.NextSingle() * 0.3f), withBody: true, parent);
            movers.Add(mover);
            tallies.Add(mover.SceneObject.AddComponent<Tally>());
        }

        // Counts overlapping pairs once per frame, not separated ones, so a test in which nothing
        // ever touches cannot pass.
        var compared = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            // Now and then one leaves and another comes, so that colliders change slots between grid builds.
            if (frame % 7 == 3)
            {
                var gone = random.Next(movers.Count);
                SceneObject.Destroy(movers[gone].SceneObject);
                // The two lists run in parallel: index m must name the same object in both, so
                // removals and additions are made in pairs.
                movers.RemoveAt(gone);
                tallies.RemoveAt(gone);
                var mover = OffCentreSphere($"newcomer {frame}", RandomPoint(random, 10f), 0.4f, withBody: true, parent);
                movers.Add(mover);
                tallies.Add(mover.SceneObject.AddComponent<Tally>());
            }

            Shuffle(random, movers);
            t.Step();
            for (var m = 0; m < movers.Count; m++)
            {
                Assert.Empty(tallies[m].Errors);
                foreach (var gate in gates)
                {
                    // Negative while the spheres overlap: centres 1.5 apart with radii 0.4 and 1.3
                    // give a gap of -0.2.
                    var gap = Vector3.Distance(WorldCentre(movers[m]), WorldCentre(gate)) - WorldRadius(movers[m]) - WorldRadius(gate);
                    if (MathF.Abs(gap) < Undecided)
                    {
                        continue;
                    }

                    // The comparison binds tighter than the equality, so this asks that "overlaps
                    // by geometry" and "is in the tally" are both true or both false.
                    Assert.True(gap < 0f == tallies[m].Inside.Contains(gate.Name), $"frame {frame}: {movers[m].Name} and {gate.Name} are {gap} apart");
                    compared += gap < 0f ? 1 : 0;
                }

                foreach (var box in boxes)
                {
                    // The boxes are turned but not scaled, so a length measured in box space is
                    // also a world length and can be set against the world radius.
                    var local = box.Transform.InverseTransformPoint(WorldCentre(movers[m])) - box.Center;
                    // What is left after clamping is the way from the box's nearest point to the
                    // centre. It is zero for a centre inside the box, where the gap becomes minus
                    // the radius.
                    var outside = local - Vector3.Clamp(local, -box.Size * 0.5f, box.Size * 0.5f);
                    var gap = outside.Length() - WorldRadius(movers[m]);
                    if (MathF.Abs(gap) < Undecided)
                    {
                        continue;
                    }

                    Assert.True(gap < 0f == tallies[m].Inside.Contains(box.Name), $"frame {frame}: {movers[m].Name} and {box.Name} are {gap} apart");
                    compared += gap < 0f ? 1 : 0;
                }
            }
        }

        Assert.True(compared > 500, $"only {compared} overlaps were seen; the crowd is too thin to test the pairs");
    }

    /// <summary>
    /// Casts 10 rays and makes 10 overlap queries in each of 40 frames against 500 spheres, half of
    /// them with bodies, and checks every answer against a loop over the whole crowd.
    /// </summary>
    [Theory]
    [InlineData("root")]
    [InlineData("even parent")]
    [InlineData("uneven parent")]
    public void Rays_and_overlaps_in_a_creeping_turning_crowd_answer_as_testing_every_shape(string under)
    {
        using var t = new TestWorld();
        var random = new Random(5);
        var parent = Parent(under);
        var movers = new List<SphereCollider>();
        for (var i = 0; i < 500; i++)
        {
            movers.Add(OffCentreSphere($"mover {i}", RandomPoint(random, 12f), 0.2f + (random.NextSingle() * 0.3f), withBody: i % 2 == 0, parent));
        }

        var hits = 0;
        var overlaps = new List<Collider>();
        for (var frame = 0; frame < 40; frame++)
        {
            Shuffle(random, movers);
            t.Step();
            for (var r = 0; r < 10; r++)
            {
                var origin = RandomPoint(random, 20f);
                var ray = new Ray(origin, RandomPoint(random, 10f) - origin);
                var expected = NearestByTestingEvery(movers, ray, out var expectedDistance);
                var found = Physics.Raycast(ray, out var hit);
                Assert.Equal(expected is not null, found);
                if (found)
                {
                    Assert.Equal(expected!.Name, hit.SceneObject.Name);
                    Assert.True(MathF.Abs(expectedDistance - hit.Distance) < 1e-3f, $"frame {frame}: expected {expectedDistance}, got {hit.Distance}");
                    hits++;
                }

                var centre = RandomPoint(random, 12f);
                // One list serves all the queries and is not cleared here, so the check below also
                // fails if movers from an earlier query stay in it.
                Physics.OverlapSphere(centre, 1.5f, overlaps);
                foreach (var mover in movers)
                {
                    var gap = Vector3.Distance(WorldCentre(mover), centre) - WorldRadius(mover) - 1.5f;
                    if (MathF.Abs(gap) >= Undecided)
                    {
                        Assert.True(gap < 0f == overlaps.Contains(mover), $"frame {frame}: {mover.Name} is {gap} from the overlap sphere");
                    }
                }
            }
        }

        Assert.True(hits > 100, $"only {hits} rays hit anything; the crowd is too thin to test the grid");
    }

    /// <summary>
    /// Moves a sphere after a sync by changing its own transform or its parent's, then shows that
    /// queries keep to the synced place until SyncTransforms is called again.
    /// </summary>
    [Theory]
    [InlineData("creep")]
    [InlineData("jump")]
    [InlineData("turn")]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    public void A_query_after_a_sync_sees_the_collider_where_the_sync_found_it_until_the_next_sync(string change)
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent").Transform;
        var sphere = OffCentreSphere("sphere", new Vector3(0f, 0f, 10f), 0.5f, withBody: false, change.StartsWith("parent", StringComparison.Ordinal) ? parent : null);
        t.Step();

        // A small step since the last sync, so that this sync keeps the pose and leaves the shape to be built when asked for.
        var transform = sphere.Transform;
        transform.Position += new Vector3(0.01f, 0f, 0f);
        // Taken after the small step and before any case changes the transform, so it is the
        // centre the next sync will find.
        var synced = WorldCentre(sphere);
        Physics.SyncTransforms();

        switch (change)
        {
            case "creep":
                transform.Position += new Vector3(0.3f, 0f, 0f);
                break;
            case "jump":
                transform.Position += new Vector3(40f, 0f, 0f);
                break;
            case "turn":
                transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
                break;
            case "parent moved":
                parent.Position += new Vector3(0f, 0f, -3f);
                break;
            case "parent turned":
                parent.Rotation = MathUtil.Euler(0f, 90f, 0f);
                break;
        }

        var moved = WorldCentre(sphere);
        // Guards the cases themselves; creep is the smallest with 0.3, while the turn gives about
        // 1.34.
        Assert.True(Vector3.Distance(synced, moved) > 0.25f);
        // Rays start 5 below a centre and go up, so a radius of 0.5 is met at a distance of 4.5.
        var fromBelow = new Vector3(0f, -5f, 0f);

        // Asked for the first time since the sync, after the move: still the synced place.
        Assert.True(Physics.Raycast(new Ray(synced + fromBelow, Vector3.UnitY), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Skipped for creep: 0.3 away, a ray through the new place still passes through the old
        // sphere of radius 0.5.
        if (Vector3.Distance(synced, moved) > 1f)
        {
            Assert.False(Physics.Raycast(new Ray(moved + fromBelow, Vector3.UnitY), 10f));
        }

        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Ray(moved + fromBelow, Vector3.UnitY), out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Reference answer for a raycast: solves the ray and sphere equation for each sphere and keeps
    /// the smallest distance. The formula holds for a ray direction of length one; null comes back
    /// with an infinite distance.
    /// </summary>
    private static SphereCollider? NearestByTestingEvery(List<SphereCollider> spheres, Ray ray, out float nearestDistance)
    {
        SphereCollider? nearest = null;
        nearestDistance = float.PositiveInfinity;
        foreach (var sphere in spheres)
        {
            var radius = WorldRadius(sphere);
            var offset = ray.Origin - WorldCentre(sphere);
            var b = Vector3.Dot(offset, ray.Direction);
            var discriminant = (b * b) - offset.LengthSquared() + (radius * radius);
            // The nearer crossing: 5 below a centre, b is -5 and the discriminant 0.25 for radius
            // 0.5, which gives 5 - 0.5 = 4.5. A miss has a negative discriminant and gives NaN
            // here, rejected by the next test.
            var distance = -b - MathF.Sqrt(discriminant);
            // A ray that starts inside a sphere has a negative near crossing, so that sphere is
            // passed over.
            if (discriminant >= 0f && distance >= 0f && distance < nearestDistance)
            {
                nearest = sphere;
                nearestDistance = distance;
            }
        }

        return nearest;
    }
}
