/*
 * Pins down the arithmetic of the PebbleUtilities helpers: range mapping, number padding,
 * component-wise products, box corners and moving boxes between local and world space. The pure
 * functions are called directly with worked values. The box transforms need a scene object, so
 * those tests first create a World of their own and dispose of it at the end. Results of remapping
 * and transforming are compared within a tolerance, corners exactly.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Util;

namespace Pathmarch.Game.Tests;

public sealed class PebbleUtilitiesTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The result is toMin plus the same fraction of the target range. 15 lies 1.5 ranges into 0 to
    /// 10, giving 100 + 1.5 * 100 = 250, and -5 gives 50, so nothing is clamped. Either range may
    /// run backwards: 2 is a quarter of 0 to 8, and a quarter of the way from 1 down to 0 is 0.75.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f)]
    [InlineData(5f, 10f, 0f, 0f, 1f, 0.5f)]
    [InlineData(2f, 0f, 8f, 1f, 0f, 0.75f)]
    public void Remap_maps_linearly_between_ranges_without_clamping(float from, float fromMin, float fromMax, float toMin, float toMax, float expected)
        => Assert.Equal(expected, PebbleUtilities.Remap(from, fromMin, fromMax, toMin, toMax), Tolerance);

    /// <summary>
    /// The source width is 4 - 4 = 0. For 3 the division is -1 / 0, an infinity; for 4 it is 0 / 0,
    /// not a number. Callers get no exception and have to rule out an empty range themselves.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(4f)]
    public void Remap_over_an_empty_source_range_gives_no_finite_number(float from)
        => Assert.False(float.IsFinite(PebbleUtilities.Remap(from, 4f, 4f, 0f, 1f)));

    /// <summary>
    /// The minus sign does not count towards the three digits, so -5 becomes -005 and not -05.
    /// Longer numbers keep all their digits.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(42, "042")]
    [InlineData(999, "999")]
    [InlineData(1234, "1234")]
    [InlineData(-5, "-005")]
    [InlineData(-1234, "-1234")]
    public void Zerotize_fills_the_level_number_to_three_digits_after_any_minus_sign(int level, string expected)
        => Assert.Equal(expected, PebbleUtilities.Zerotize(level));

    [Fact]
    public void Times_multiplies_component_by_component()
        => Assert.Equal(new Vector3(-2f, 0f, 12f), new Vector3(1f, 5f, 3f).Times(new Vector3(-2f, 0f, 4f)));

    /// <summary>
    /// Half the size is (1, 2, 3), so the corners lie at 10 ± 1, 20 ± 2 and 30 ± 3. The minimum
    /// comes first on each axis, which puts a corner at index 4x + 2y + z with 0 for minimum and 1
    /// for maximum: index 5 is (11, 18, 33).
    /// </summary>
    [Fact]
    public void The_corners_run_with_x_slowest_and_z_fastest_around_the_centre()
    {
        var box = new Bounds(new Vector3(10f, 20f, 30f), new Vector3(2f, 4f, 6f));

        var corners = PebbleUtilities.GetCorners(box, includePosition: true);

        Assert.Equal(
            new[]
            {
                new Vector3(9f, 18f, 27f), new Vector3(9f, 18f, 33f), new Vector3(9f, 22f, 27f), new Vector3(9f, 22f, 33f),
                new Vector3(11f, 18f, 27f), new Vector3(11f, 18f, 33f), new Vector3(11f, 22f, 27f), new Vector3(11f, 22f, 33f),
            },
            corners);
    }

    /// <summary>
    /// The box is the same as above, but its centre is left out, so the corners are the half sizes
    /// with their signs. Indices 0, 1 and 7 are enough to show that the order has not changed.
    /// </summary>
    [Fact]
    public void Without_the_position_the_corners_surround_the_origin()
    {
        var corners = PebbleUtilities.GetCorners(new Bounds(new Vector3(10f, 20f, 30f), new Vector3(2f, 4f, 6f)), includePosition: false);

        Assert.Equal(new Vector3(-1f, -2f, -3f), corners[0]);
        Assert.Equal(new Vector3(-1f, -2f, 3f), corners[1]);
        Assert.Equal(new Vector3(1f, 2f, 3f), corners[7]);
    }

    [Fact]
    public void A_box_of_size_zero_has_eight_equal_corners()
    {
        var centre = new Vector3(1f, 2f, 3f);

        var corners = PebbleUtilities.GetCorners(new Bounds(centre, Vector3.Zero), includePosition: true);

        Assert.Equal(Enumerable.Repeat(centre, 8), corners);
    }

    /// <summary>
    /// Seven slots are one short of the eight corners. The error names both the parameter and the
    /// room that was given.
    /// </summary>
    [Fact]
    public void A_span_too_short_for_the_corners_is_refused_by_name()
    {
        var error = Assert.Throws<ArgumentException>(() => PebbleUtilities.GetCorners(new Bounds(Vector3.Zero, Vector3.One), true, new Vector3[7]));

        Assert.Equal("corners", error.ParamName);
        Assert.Contains("room for 7", error.Message);
    }

    [Fact]
    public void An_identity_transform_leaves_the_box_unchanged_both_ways()
    {
        using var world = NewWorld();
        var transform = new SceneObject("Identity").Transform;
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f));

        AssertBounds(box, transform.TransformBounds(box));
        AssertBounds(box, transform.InverseTransformBounds(box));
    }

    /// <summary>
    /// The corner at (0.5, 0.5) in the ground plane is √0.5, about 0.707, from the axis. The turn
    /// puts it on an axis, so the enclosing box is twice that, √2, in x and z. The height lies
    /// along the rotation axis and stays 1.
    /// </summary>
    [Fact]
    public void A_unit_cube_turned_45_degrees_about_the_vertical_is_root_two_wide_and_one_high()
    {
        using var world = NewWorld();
        var transform = new SceneObject("Turned").Transform;
        transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        var cube = new Bounds(Vector3.Zero, Vector3.One);

        AssertBounds(new Bounds(Vector3.Zero, new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f))), transform.TransformBounds(cube));
    }

    /// <summary>
    /// The centre goes to (1 * 2 + 10, 1 * 3 + 0, 1 * 1 - 4) = (12, 3, -3) and the size to (4, 6,
    /// 2). The way back restores the box because nothing is rotated; with a turn, an axis-aligned
    /// box can grow in each direction.
    /// </summary>
    [Fact]
    public void Position_and_scale_carry_the_box_into_world_space_and_back()
    {
        using var world = NewWorld();
        var transform = new SceneObject("Placed").Transform;
        transform.LocalPosition = new Vector3(10f, 0f, -4f);
        transform.LocalScale = new Vector3(2f, 3f, 1f);
        var local = new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 2f, 2f));

        var inWorld = transform.TransformBounds(local);

        AssertBounds(new Bounds(new Vector3(12f, 3f, -3f), new Vector3(4f, 6f, 2f)), inWorld);
        AssertBounds(local, transform.InverseTransformBounds(inWorld));
    }

    /// <summary>
    /// The GUID gives each world a data folder of its own, so tests running side by side share no
    /// files. The caller owns the world and has to dispose of it.
    /// </summary>
    private static World NewWorld()
        => new(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "pathmarch-game-tests", "util-" + Guid.NewGuid().ToString("N")), EchoLogToStandardError = false });

    /// <summary>
    /// Compares centre and size component by component, since rotation and scaling leave rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertBounds(Bounds expected, Bounds actual)
    {
        AssertVector(expected.Center, actual.Center);
        AssertVector(expected.Size, actual.Size);
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Z, actual.Z, Tolerance);
    }
}
