/*
 * Checks what a RenderView reports about the renderers in a TestWorld, and that renderer settings
 * come through copying, tweening and editing as expected. A test builds its own world, creates
 * scene objects with renderer components, changes them, and then asserts on the view's lists or on
 * the component itself. Where a view is used, it is taken before the objects exist, so it has to
 * follow later changes. A destroyed object stays listed until the world steps, while activating or
 * instantiating one shows at once.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class RenderDataTests
{
    /// <summary>
    /// Filters on IsVisible, so the result is the same whether a hidden shape is missing from the
    /// list or listed as not visible. The ordinal sort frees the assertions from the order in which
    /// the view lists its shapes.
    /// </summary>
    private static List<string> VisibleShapeNames(RenderView view)
    {
        var names = new List<string>();
        var shapes = view.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].IsVisible)
            {
                names.Add(shapes[i].Name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static ShapeRenderer Shape(string name, Transform? parent = null)
        => new SceneObject(name, parent).AddComponent<ShapeRenderer>();

    [Fact]
    public void The_view_shows_only_what_is_live_enabled_and_active()
    {
        using var t = new TestWorld();
        var view = RenderView.Of(t.World);
        Shape("visible");
        Shape("disabled").Enabled = false;
        var parent = new SceneObject("parent");
        Shape("under inactive parent", parent.Transform);
        parent.SetActive(false);
        // Deactivated before its renderer is added, so that component has never been active,
        // whereas the child of the parent above was active first.
        var hiddenFromStart = new SceneObject("inactive from start");
        hiddenFromStart.SetActive(false);
        hiddenFromStart.AddComponent<ShapeRenderer>();
        SceneObject.CreateTemplate("template").AddComponent<ShapeRenderer>();
        var doomed = Shape("destroyed");
        // Destruction is deferred: the name is still expected in the first assertion, and only the
        // step takes the shape out of the list.
        SceneObject.Destroy(doomed.SceneObject);

        Assert.Equal(new[] { "destroyed", "visible" }, VisibleShapeNames(view));
        t.Step();
        Assert.Equal(new[] { "visible" }, VisibleShapeNames(view));
        Assert.DoesNotContain(doomed, view.Shapes);
        Assert.False(doomed.IsVisible);

        // No step follows, so both shapes must show as soon as their objects become active.
        parent.SetActive(true);
        hiddenFromStart.SetActive(true);
        Assert.Equal(new[] { "inactive from start", "under inactive parent", "visible" }, VisibleShapeNames(view));
    }

    [Fact]
    public void A_copied_template_draws_with_the_template_settings_while_the_template_stays_hidden()
    {
        using var t = new TestWorld();
        var view = RenderView.Of(t.World);
        var template = SceneObject.CreateTemplate("tower");
        var body = template.AddComponent<ShapeRenderer>();
        body.Shape = ShapeKind.Cylinder;
        body.Color = Color.Red;
        body.CastShadow = false;
        body.Unlit = true;
        var flag = new SceneObject("flag", template.Transform).AddComponent<SpriteRenderer>();
        flag.Sprite = SpriteShape.Ring;
        flag.Size = new Vector2(2f, 3f);
        flag.RingThickness = 0.4f;
        flag.SortOrder = 7;
        var label = new SceneObject("label", template.Transform).AddComponent<TextLabel>();
        label.Text = "12";
        label.FontSize = 0.5f;
        label.Billboard = false;
        // The template's own shape is not listed at all, so the single shape found after
        // instantiating can only be the copy's.
        Assert.Empty(view.Shapes);

        var copy = SceneObject.Instantiate(template, position: new Vector3(3f, 0f, 4f));

        var shape = Assert.Single(view.Shapes);
        Assert.Same(copy.GetComponent<ShapeRenderer>(), shape);
        Assert.True(shape.IsVisible);
        Assert.Equal((ShapeKind.Cylinder, Color.Red, false, true), (shape.Shape, shape.Color, shape.CastShadow, shape.Unlit));
        var sprite = Assert.Single(view.Sprites);
        Assert.Equal((SpriteShape.Ring, new Vector2(2f, 3f), 0.4f, 7), (sprite.Sprite, sprite.Size, sprite.RingThickness, sprite.SortOrder));
        var text = Assert.Single(view.Labels);
        Assert.Equal(("12", 0.5f, false), (text.Text, text.FontSize, text.Billboard));
        Assert.False(body.IsVisible);
    }

    [Fact]
    public void Each_kind_is_listed_once_in_its_own_list_and_leaves_it_when_its_component_is_destroyed()
    {
        using var t = new TestWorld();
        var view = RenderView.Of(t.World);
        var item = new SceneObject("everything");
        var shape = item.AddComponent<ShapeRenderer>();
        var sprite = item.AddComponent<SpriteRenderer>();
        var line = item.AddComponent<LineRenderer>();
        var label = item.AddComponent<TextLabel>();
        var particles = item.AddComponent<ParticleSystem>();
        var others = new SceneObject("others");
        // Three more shapes on another object make four in all, so destroying one component must
        // leave 3, and destroying this second object must leave none.
        for (var i = 0; i < 3; i++)
        {
            others.AddComponent<ShapeRenderer>();
        }

        Assert.Same(shape, Assert.Single(view.Shapes, s => s.SceneObject == item));
        Assert.Same(sprite, Assert.Single(view.Sprites));
        Assert.Same(line, Assert.Single(view.Lines));
        Assert.Same(label, Assert.Single(view.Labels));
        Assert.Same(particles, Assert.Single(view.ParticleSystems));

        // Destroys only the component, not its object, so the sprite beside it has to stay listed.
        SceneObject.Destroy(shape);
        t.Step();
        Assert.Equal(3, view.Shapes.Count);
        Assert.DoesNotContain(shape, view.Shapes);
        Assert.Single(view.Sprites);

        SceneObject.Destroy(others);
        t.Step();
        Assert.Empty(view.Shapes);
    }

    [Fact]
    public void Sprite_alpha_is_the_colour_alpha_and_fades_with_a_tween()
    {
        using var t = new TestWorld();
        var sprite = new SceneObject("marker").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Writing through the interface must reach the colour itself: red, green and blue stay as
        // they are and only the alpha becomes 0.25.
        IFadeable fadeable = sprite;
        fadeable.Alpha = 0.25f;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);

        sprite.Alpha = 1f;
        sprite.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        // A linear fade from 1 to 0 over 0.5 seconds passes 0.6 at 0.2 seconds and 0.4 at 0.3
        // seconds, so the range does not depend on the exact frame in which the tween first
        // advances.
        t.Step(16);
        Assert.InRange(sprite.Alpha, 0.4f, 0.6f);
        // The 46 steps in all run past the end of the fade, where alpha must be exactly 0 and not
        // merely close to it.
        t.Step(30);
        Assert.Equal(0f, sprite.Alpha);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    [Fact]
    public void Line_positions_are_read_written_and_kept_by_copies()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("path");
        var line = template.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f) });
        line.AddPosition(new Vector3(1f, 0f, 2f));
        // Replaces index 0 without changing the count, which leaves (-1,0,0), (1,0,0) and the
        // appended (1,0,2).
        line.SetPosition(0, new Vector3(-1f, 0f, 0f));
        line.Width = 0.3f;
        line.Loop = true;
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(-1f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(1f, 0f, 2f), line.Positions[2]);

        var copy = SceneObject.Instantiate(template).GetComponent<LineRenderer>()!;
        copy.SetPosition(1, new Vector3(5f, 0f, 5f));
        // Growing the count from 3 to 4 keeps the existing points and appends a zero point;
        // shrinking it to 1 further down keeps only the first.
        copy.PositionCount = 4;

        Assert.Equal(new[] { new Vector3(-1f, 0f, 0f), new Vector3(5f, 0f, 5f), new Vector3(1f, 0f, 2f), Vector3.Zero }, copy.Positions.ToArray());
        Assert.Equal((0.3f, true), (copy.Width, copy.Loop));
        // The copy has its own points: its write to index 1 and its larger count must not reach
        // the template's line.
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(1));
        Assert.Equal(3, line.PositionCount);

        copy.PositionCount = 1;
        Assert.Equal(new[] { new Vector3(-1f, 0f, 0f) }, copy.Positions.ToArray());
    }

    /// <summary>
    /// With two points the valid indexes are 0 and 1, so these cases are the nearest refused value
    /// on either side. Writing and reading must both throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_line_position_outside_the_points_is_refused_with_the_count(int index)
    {
        using var t = new TestWorld();
        var line = new SceneObject("path").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(index, Vector3.Zero));
        Assert.Contains("has 2 positions", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(index));
    }
}
