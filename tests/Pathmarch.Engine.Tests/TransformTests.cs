/*
 * Checks that a Transform's world values follow every kind of change to itself or its ancestors,
 * even when they were read, and so possibly cached, before the change. Some tests compare against
 * positions worked out by hand through AssertNear; others call AssertMatchesLocals, which
 * recomputes the values from the local ones in FromLocals and demands exact equality. The
 * randomised test mixes writes, reparenting and partial reads to reach combinations the fixed
 * cases miss. A last test checks that moving and reading a hierarchy allocates no managed memory.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Turns +Z to +X and +X to -Z, so a point (1, 0, 2) goes to (2, 0, -1).
    /// </summary>
    private static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>
    /// The child starts at (1, 0, 0) + (0, 0, 2) = (1, 0, 2), and each case changes only the
    /// grandparent, two levels up. The change therefore has to reach the child through a parent
    /// that was not written to.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("scaled")]
    [InlineData("reparented")]
    public void A_grandchild_read_before_its_grandparent_changed_reads_the_change(string change)
    {
        using var t = new TestWorld();
        var grandparent = new SceneObject("grandparent").Transform;
        var parent = new SceneObject("parent", grandparent).Transform;
        parent.LocalPosition = new Vector3(1f, 0f, 0f);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 2f);
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(0f, 10f, 0f);
        AssertNear(new Vector3(1f, 0f, 2f), child.Position);
        // These reads are discarded on purpose: they make the child compute its inverse matrix and
        // scale before the change, so a value wrongly kept from then shows up in the checks below.
        _ = child.WorldToLocal;
        _ = child.LossyScale;

        var expected = change switch
        {
            "moved" => Move(grandparent, new Vector3(5f, 0f, 0f), new Vector3(6f, 0f, 2f)),
            "turned" => Turn(grandparent, new Vector3(2f, 0f, -1f)),
            "scaled" => Scale(grandparent, new Vector3(2f, 0f, 4f)),
            _ => Reparent(grandparent, other, new Vector3(1f, 10f, 2f)),
        };

        AssertNear(expected, child.Position);
        // The child's own origin must map back to zero, which tests the inverse matrix separately
        // from the forward one.
        AssertNear(Vector3.Zero, child.InverseTransformPoint(expected));
        AssertMatchesLocals(child);
    }

    /// <summary>
    /// Changes the root, the middle and the second-last link in turn, reading the leaf after each,
    /// so that every change meets values already computed for the one before.
    /// </summary>
    [Fact]
    public void A_leaf_deep_in_a_chain_follows_every_ancestor_between_reads()
    {
        using var t = new TestWorld();
        var chain = new Transform[21];
        chain[0] = new SceneObject("link 0").Transform;
        for (var i = 1; i < chain.Length; i++)
        {
            chain[i] = new SceneObject($"link {i}", chain[i - 1]).Transform;
            chain[i].LocalPosition = Vector3.UnitX;
        }

        var leaf = chain[^1];
        // Link 0 stands at the origin and the other 20 links each add 1 along X.
        AssertNear(new Vector3(20f, 0f, 0f), leaf.Position);

        chain[0].Position = new Vector3(0f, 0f, 10f);
        AssertNear(new Vector3(20f, 0f, 10f), leaf.Position);

        chain[10].LocalScale = new Vector3(2f);
        // Link 10 stays at x = 10, but the steps below it double: 10 + 10 * 2 = 30 for the leaf
        // and 10 + 5 * 2 = 20 for link 15.
        AssertNear(new Vector3(30f, 0f, 10f), leaf.Position);
        Assert.Equal(new Vector3(2f), leaf.LossyScale);
        AssertNear(new Vector3(20f, 0f, 10f), chain[15].Position);

        chain[19].LocalRotation = QuarterTurn;
        // Link 19 stands at x = 10 + 9 * 2 = 28. Its turn swings the leaf's offset, 2 long after
        // scaling, from +X to -Z, which gives z = 10 - 2 = 8.
        AssertNear(new Vector3(28f, 0f, 8f), leaf.Position);
        AssertNear(Vector3.UnitX, leaf.Forward);
        foreach (var link in chain)
        {
            AssertMatchesLocals(link);
        }
    }

    /// <summary>
    /// Nothing is read inside the loop, so the transforms are written again and again while their
    /// world values are already out of date. The final read must reflect the last write of each
    /// kind.
    /// </summary>
    [Fact]
    public void Many_writes_between_reads_leave_the_last_one()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 1f, 0f);
        _ = child.Position;

        for (var i = 1; i <= 100; i++)
        {
            parent.Position = new Vector3(i, 0f, 0f);
            child.LocalScale = new Vector3(i);
            parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.01f);
        }

        // Undoes the tilt about Z, which would otherwise swing the child's (0, 1, 0) offset. The
        // child's own scale of 100 does not move it, so it ends at (100, 1, 0).
        parent.Rotation = Quaternion.Identity;
        AssertNear(new Vector3(100f, 1f, 0f), child.Position);
        Assert.Equal(new Vector3(100f), child.LossyScale);
        AssertMatchesLocals(child);
    }

    /// <summary>
    /// Two siblings under the same moved, turned and unevenly scaled parent get the same pose, one
    /// by the combined call and one by separate setters. Equality is exact, so both routes must
    /// round in the same way.
    /// </summary>
    [Fact]
    public void Setting_position_and_rotation_together_in_world_or_local_terms_matches_setting_them_one_after_the_other()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(3f, -1f, 7f);
        parent.Rotation = MathUtil.Euler(20f, 75f, -10f);
        parent.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        var together = new SceneObject("together", parent).Transform;
        var apart = new SceneObject("apart", parent).Transform;
        var position = new Vector3(-2f, 4f, 9f);
        var rotation = MathUtil.Euler(5f, -40f, 30f);

        together.SetPositionAndRotation(position, rotation);
        apart.Position = position;
        apart.Rotation = rotation;

        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        Assert.Equal(apart.LocalToWorld, together.LocalToWorld);

        // The length of this quaternion is not 1, so the test also pins that both local routes
        // treat such input alike.
        var unnormalised = new Quaternion(0.3f, -1.2f, 0.5f, 2f);
        together.SetLocalPositionAndRotation(position, unnormalised);
        apart.LocalPosition = position;
        apart.LocalRotation = unnormalised;

        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        Assert.Equal(apart.LocalToWorld, together.LocalToWorld);
    }

    /// <summary>
    /// The seed fixes the whole sequence of choices, so a failing case can be repeated with the
    /// same number.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_read_after_random_writes_and_reparenting_equals_computing_from_the_locals(int seed)
    {
        using var t = new TestWorld();
        var random = new Random(seed);
        var nodes = new List<Transform>();
        for (var i = 0; i < 16; i++)
        {
            // The first node is a root, as is about one in four of the rest. Parents come only
            // from nodes made earlier, so the starting hierarchy has no cycles.
            var parent = i == 0 || random.Next(4) == 0 ? null : nodes[random.Next(nodes.Count)];
            nodes.Add(new SceneObject($"node {i}", parent).Transform);
        }

        for (var step = 0; step < 400; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(8))
            {
                case 0:
                    node.LocalPosition = RandomVector(random, 5f);
                    break;
                case 1:
                    node.LocalRotation = RandomRotation(random);
                    break;
                case 2:
                    // Each component lies between 0.1 and 0.9, never zero, so the world matrices
                    // stay invertible for the WorldToLocal check.
                    node.LocalScale = new Vector3(0.5f) + RandomVector(random, 0.4f);
                    break;
                case 3:
                    node.Position = RandomVector(random, 20f);
                    break;
                case 4:
                    node.Rotation = RandomRotation(random);
                    break;
                case 5:
                    node.SetPositionAndRotation(RandomVector(random, 20f), RandomRotation(random));
                    break;
                case 6:
                    var newParent = random.Next(5) == 0 ? null : nodes[random.Next(nodes.Count)];
                    // A parent taken from the node's own subtree, the node itself included, would
                    // close a loop that walks up the Parent chain could not leave.
                    if (newParent is null || !IsInSubtree(newParent, node))
                    {
                        node.SetParent(newParent, worldPositionStays: random.Next(2) == 0);
                    }

                    break;
                default:
                    // Writes back the value just read, which must leave every world value correct.
                    node.LocalPosition = node.LocalPosition;
                    break;
            }

            // Read a few nodes each step so that caches are left in every mix of fresh and stale.
            for (var read = 0; read < 3; read++)
            {
                AssertMatchesLocals(nodes[random.Next(nodes.Count)]);
            }
        }

        foreach (var node in nodes)
        {
            AssertMatchesLocals(node);
        }
    }

    /// <summary>
    /// Compares the thread's allocation counter before and after 1000 frames of writes and reads.
    /// Objects, names and arrays are created before the first reading, so they do not count.
    /// </summary>
    [Fact]
    public void Moving_a_hierarchy_and_reading_every_part_allocates_nothing()
    {
        using var t = new TestWorld();
        var root = new SceneObject("root").Transform;
        var parts = new Transform[8];
        for (var i = 0; i < parts.Length; i++)
        {
            // Parts 0 and 1 hang from the root and each later one from the part two before, giving
            // the chains 0-2-4-6 and 1-3-5-7. Turning part 3 below thus affects only the second
            // chain's lower end.
            parts[i] = new SceneObject($"part {i}", i < 2 ? root : parts[i - 2]).Transform;
            parts[i].LocalPosition = new Vector3(0f, 0.5f, 0.1f * i);
        }

        var sum = 0f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            root.SetPositionAndRotation(new Vector3(frame, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.01f));
            parts[3].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, frame * 0.02f);
            for (var i = 0; i < parts.Length; i++)
            {
                // Summing the values gives the reads a use, and the finite check at the end also
                // catches a NaN or infinity from any of them.
                sum += parts[i].Position.X + parts[i].WorldToLocal.M11 + parts[i].LossyScale.Y + parts[i].Rotation.W;
            }
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }

    private static Vector3 Move(Transform transform, Vector3 to, Vector3 expected)
    {
        transform.Position = to;
        return expected;
    }

    private static Vector3 Turn(Transform transform, Vector3 expected)
    {
        transform.Rotation = QuarterTurn;
        return expected;
    }

    private static Vector3 Scale(Transform transform, Vector3 expected)
    {
        transform.LocalScale = new Vector3(2f);
        return expected;
    }

    private static Vector3 Reparent(Transform transform, Transform under, Vector3 expected)
    {
        // Keeping the local values makes the grandparent take on the 10 units of height of its new
        // parent, which is what the expected position counts on.
        transform.SetParent(under, worldPositionStays: false);
        return expected;
    }

    /// <summary>
    /// Walks up from the candidate and counts the root as part of its own subtree; reaching a null
    /// parent means it lies outside.
    /// </summary>
    private static bool IsInSubtree(Transform candidate, Transform root)
    {
        for (var t = candidate; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// NextSingle gives values from 0 up to 1, so each component falls between -size and size.
    /// </summary>
    private static Vector3 RandomVector(Random random, float size)
        => new((random.NextSingle() - 0.5f) * 2f * size, (random.NextSingle() - 0.5f) * 2f * size, (random.NextSingle() - 0.5f) * 2f * size);

    private static Quaternion RandomRotation(Random random)
        => MathUtil.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, random.NextSingle() * 360f);

    /// <summary>Every world value the transform answers is, bit for bit, what its and its ancestors' local values give when computed afresh.</summary>
    private static void AssertMatchesLocals(Transform transform)
    {
        // Exact equality works only while FromLocals does the same floating-point operations in
        // the same order as the engine. Regrouping a product on either side can change the last
        // bits and fail these checks.
        var (matrix, rotation, scale) = FromLocals(transform);
        Assert.Equal(matrix, transform.LocalToWorld);
        Assert.Equal(matrix.Translation, transform.Position);
        Assert.Equal(rotation, transform.Rotation);
        Assert.Equal(scale, transform.LossyScale);
        Matrix4x4.Invert(matrix, out var inverse);
        Assert.Equal(inverse, transform.WorldToLocal);
    }

    private static (Matrix4x4 Matrix, Quaternion Rotation, Vector3 Scale) FromLocals(Transform transform)
    {
        // System.Numerics transforms row vectors, so the leftmost factor applies first: scale,
        // then rotation, then translation, and the parent's matrix after them all.
        var local = Matrix4x4.CreateScale(transform.LocalScale)
            * Matrix4x4.CreateFromQuaternion(transform.LocalRotation)
            * Matrix4x4.CreateTranslation(transform.LocalPosition);
        if (transform.Parent is null)
        {
            // A root's rotation is returned as stored; normalising happens only where it is
            // combined with a parent's.
            return (local, transform.LocalRotation, transform.LocalScale);
        }

        var (parentMatrix, parentRotation, parentScale) = FromLocals(transform.Parent);
        // Quaternions multiply the other way round from the matrices, with the parent on the left.
        // Scale is a plain product by component, so it ignores any skew that rotated, uneven
        // scales put into the matrix.
        return (local * parentMatrix, Quaternion.Normalize(parentRotation * transform.LocalRotation), parentScale * transform.LocalScale);
    }

    /// <summary>
    /// Allows a distance of 0.001 for rounding, since the expected positions are worked out by
    /// hand.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
