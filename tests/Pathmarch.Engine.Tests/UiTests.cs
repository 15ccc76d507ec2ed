/*
 * Checks screen layout, pointer routing, the joystick, the draw list and world-space canvases by
 * building small UI hierarchies and feeding them simulated pointer input. A test opens a
 * TestWorld, builds its elements through the New helpers, queues input on the world, and calls
 * Step to have it routed before it reads states and listener counts. Pixel coordinates start at
 * the bottom left with y upwards. Sizes are given in reference units, and the canvas scale behind
 * the expected numbers is the smaller of width / 1080 and height / 1920. Layout and the draw list
 * are read without stepping a frame.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class UiTests
{
    // On the default 540×960 window the canvas scale is 0.5, so this button (200×100 reference units at
    // the canvas centre) covers the pixels (220, 455) to (320, 505).
    private static readonly Vector2 OnButton = new(270f, 480f);
    /// <summary>
    /// Lies outside the button's pixels on both axes, so it stands for a pointer over empty screen
    /// in tests that have no other element there.
    /// </summary>
    private static readonly Vector2 OffButton = new(400f, 700f);

    /// <summary>
    /// Ways to change the second of two buttons that cover the same pixels. They lead to three
    /// outcomes: the second is clicked, it blocks the press without clicking, or the press falls
    /// through to the first.
    /// </summary>
    public enum TopCase
    {
        Plain,
        SecondNotInteractable,
        SecondGroupNotInteractable,
        SecondGroupLetsPointerThrough,
        SecondGroupTransparent,
        SecondInactive,
        SecondButtonDisabled,
        SecondOnCanvasBelow,
        SecondOnCanvasAbove,
        SecondCanvasDisabled,
    }

    /// <summary>
    /// The 1920×1080 rows have scale min(1920 / 1080, 1080 / 1920) = 0.5625, so 200×100 units
    /// become 112.5×56.25 pixels. With anchors stretched from 0 to 1, the size is added to the
    /// parent's: 1080 - 40 = 1040 units, or 520 pixels at scale 0.5. The anchored position moves
    /// the pivot: at 540×1200 a top pivot at -100 units puts the top edge at 1200 - 50 = 1150 and
    /// the bottom edge at 1050.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f, 0f, 0f, 20f, 40f, 200f, 100f, 10f, 20f, 100f, 50f)]
    [InlineData(1080, 1920, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -40f, 200f, 100f, 860f, 1780f, 200f, 100f)]
    [InlineData(540, 960, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 10f, 10f, 520f, 940f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 903.75f, 511.875f, 112.5f, 56.25f)]
    [InlineData(1920, 1080, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -100f, 150f, 28.125f, 995.625f, 1863.75f, 84.375f)]
    [InlineData(540, 1200, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -100f, 300f, 200f, 195f, 1050f, 150f, 100f)]
    public void Anchors_and_pivot_place_the_element_in_screen_pixels(
        int width, int height,
        float anchorMinX, float anchorMinY, float anchorMaxX, float anchorMaxY,
        float pivotX, float pivotY, float positionX, float positionY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var t = new TestWorld(width: width, height: height);
        var canvas = NewCanvas();
        var rect = NewElement(canvas.Transform, "element", new Vector2(anchorMinX, anchorMinY), new Vector2(anchorMaxX, anchorMaxY),
            new Vector2(pivotX, pivotY), new Vector2(positionX, positionY), new Vector2(sizeX, sizeY));

        AssertRect(new UiRect(x, y, w, h), rect.GetScreenRect());
    }

    [Fact]
    public void The_object_scale_scales_around_the_pivot_and_compounds_down_the_hierarchy()
    {
        // At this window size the canvas scale is 1, so reference units equal pixels and only the
        // object scales affect the result.
        using var t = new TestWorld(width: 1080, height: 1920);
        var canvas = NewCanvas();
        var panel = NewElement(canvas.Transform, "panel", Half, Half, Vector2.Zero, Vector2.Zero, new Vector2(400f, 200f));
        // The badge hangs from the panel's top-right corner. Its pivot is at (400 - 20, 200 - 10)
        // = (380, 190) in panel units, which the panel's scale of 0.5 brings to (730, 1055) on
        // screen.
        var badge = NewElement(panel.Transform, "badge", Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -10f), new Vector2(100f, 50f));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        badge.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        // The panel shrinks towards its bottom-left pivot at the screen centre.
        AssertRect(new UiRect(540f, 960f, 200f, 100f), panel.GetScreenRect());
        // The badge's offset and size shrink with the panel; its own x scale then widens it around its top-right pivot.
        AssertRect(new UiRect(630f, 1030f, 100f, 25f), badge.GetScreenRect());
        // The two points share an x inside the badge and differ in y: 1040 lies within 1030 to
        // 1055, and 1060 does not. The hit test must therefore use the scaled rectangle.
        Assert.True(badge.Contains(new Vector2(700f, 1040f)));
        Assert.False(badge.Contains(new Vector2(700f, 1060f)));
    }

    /// <summary>
    /// The last row leaves the button and comes back before releasing, which still counts as a
    /// click: IsPressed drops while the pointer is away, but the button stays the target of the
    /// press.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, 1)]
    [InlineData(true, false, false, false, 0)]
    [InlineData(false, true, true, false, 0)]
    [InlineData(true, false, true, false, 1)]
    public void A_click_needs_the_press_and_the_release_over_the_same_button(
        bool pressOn, bool moveOn, bool releaseOn, bool pressedAfterMove, int expectedClicks)
    {
        using var t = new TestWorld();
        var button = NewButton(NewCanvas().Transform, "button");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        t.Input.Press(pressOn ? OnButton : OffButton);
        t.Step();
        Assert.Equal(pressOn, button.IsPressed);
        // Moves within the button rather than staying still, so a small slip of the finger, here
        // to (290, 490), must not lose the press.
        t.Input.Move(moveOn ? OnButton + new Vector2(20f, 10f) : OffButton);
        t.Step();
        Assert.Equal(pressedAfterMove, button.IsPressed);
        t.Input.Release(releaseOn ? OnButton : OffButton);
        // Runs a few frames beyond the release, so a click delivered late or twice would be
        // counted.
        t.Step(5);

        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Interactability is checked again on release, not only on press; a button that is switched
    /// off while held drops both its click and its pressed state.
    /// </summary>
    [Fact]
    public void A_button_made_non_interactable_while_held_does_not_click()
    {
        using var t = new TestWorld();
        var button = NewButton(NewCanvas().Transform, "play");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        t.Input.Press(OnButton);
        t.Step();
        button.Interactable = false;
        t.Input.Release();
        t.Step();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Exactly one click out of three press and release pairs may reach the listeners: the second
    /// pair misses the button and the third finds it not interactable.
    /// </summary>
    [Fact]
    public void Every_click_of_any_button_is_heard_once_after_its_own_listeners()
    {
        using var t = new TestWorld();
        var canvas = NewCanvas();
        var play = NewButton(canvas.Transform, "play");
        var events = new List<string>();
        play.OnClick.AddListener(() => events.Add("play"));
        // This event is static and hears clicks of any button. It is raised after the button's own
        // listeners, so a handler here sees the effects they had.
        Button.OnAnyClick.AddListener(() => events.Add("any"));

        t.Input.Press(OnButton);
        t.Input.Release(OnButton);
        t.Input.Press(OffButton);
        t.Input.Release(OffButton);
        // Steps more frames than there are queued pointer events, so the result does not hinge on
        // how many of them one frame takes.
        t.Step(6);
        play.Interactable = false;
        t.Input.Press(OnButton);
        t.Input.Release(OnButton);
        t.Step(4);

        Assert.Equal(new[] { "play", "any" }, events);
    }

    /// <summary>
    /// A button that is disabled or not interactable still blocks the press, hence "none". A group
    /// that lets the pointer through or is transparent, an inactive object, or a disabled canvas
    /// takes the second button out of the hit test, hence "first".
    /// </summary>
    [Theory]
    [InlineData(TopCase.Plain, "second")]
    [InlineData(TopCase.SecondNotInteractable, "none")]
    [InlineData(TopCase.SecondGroupNotInteractable, "none")]
    [InlineData(TopCase.SecondGroupLetsPointerThrough, "first")]
    [InlineData(TopCase.SecondGroupTransparent, "first")]
    [InlineData(TopCase.SecondInactive, "first")]
    [InlineData(TopCase.SecondButtonDisabled, "none")]
    [InlineData(TopCase.SecondOnCanvasBelow, "first")]
    [InlineData(TopCase.SecondOnCanvasAbove, "second")]
    [InlineData(TopCase.SecondCanvasDisabled, "first")]
    public void The_top_most_target_under_the_pointer_takes_the_press(TopCase topCase, string expected)
    {
        using var t = new TestWorld();
        var canvas = NewCanvas();
        var first = NewButton(canvas.Transform, "first");
        var secondParent = canvas.Transform;
        if (topCase is TopCase.SecondOnCanvasBelow or TopCase.SecondOnCanvasAbove or TopCase.SecondCanvasDisabled)
        {
            var other = NewCanvas("other canvas");
            // The disabled canvas also gets the higher order, so it would win if enabled, and the
            // outcome can come only from its disabled state.
            other.SortOrder = topCase == TopCase.SecondOnCanvasBelow ? -1 : 1;
            other.Enabled = topCase != TopCase.SecondCanvasDisabled;
            secondParent = other.Transform;
        }

        // Created after the first button at the same place, so on a shared canvas it is later in
        // draw order and lies on top.
        var second = NewButton(secondParent, "second");
        switch (topCase)
        {
            case TopCase.SecondNotInteractable:
                second.Interactable = false;
                break;
            case TopCase.SecondGroupNotInteractable:
                second.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case TopCase.SecondGroupLetsPointerThrough:
                second.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case TopCase.SecondGroupTransparent:
                second.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case TopCase.SecondInactive:
                second.SceneObject.SetActive(false);
                break;
            case TopCase.SecondButtonDisabled:
                second.Enabled = false;
                break;
        }

        var clicked = new List<string>();
        first.OnClick.AddListener(() => clicked.Add("first"));
        second.OnClick.AddListener(() => clicked.Add("second"));

        Click(t, OnButton);

        Assert.Equal(expected == "none" ? Array.Empty<string>() : new[] { expected }, clicked);
        // Holds in every row: even when no button is clicked, some element has taken the press, so
        // game code can tell that it began on the UI.
        Assert.True(UiRouting.PressStartedOverUi);
    }

    /// <summary>
    /// The release goes to the element that took the press, even with the pointer elsewhere by
    /// then. The trigger therefore reports "up" although the button gives no click.
    /// </summary>
    [Fact]
    public void A_pointer_trigger_fires_on_the_press_and_on_the_release_of_that_press()
    {
        using var t = new TestWorld();
        var button = NewButton(NewCanvas().Transform, "play");
        var trigger = button.SceneObject.AddComponent<PointerTrigger>();
        var events = new List<string>();
        trigger.OnPointerDown.AddListener(() => events.Add("down"));
        trigger.OnPointerUp.AddListener(() => events.Add("up"));
        button.OnClick.AddListener(() => events.Add("click"));

        t.Input.Press(OnButton);
        t.Step();
        Assert.Equal(new[] { "down" }, events);

        t.Input.Move(OffButton);
        t.Input.Release();
        t.Step(3);
        Assert.Equal(new[] { "down", "up" }, events);
    }

    /// <summary>
    /// Deactivating the element from inside its own press callback ends the press: neither the
    /// release nor a click may follow, and routing must not log an error.
    /// </summary>
    [Fact]
    public void A_pointer_down_listener_may_hide_its_own_element()
    {
        using var t = new TestWorld();
        var button = NewButton(NewCanvas().Transform, "play");
        var trigger = button.SceneObject.AddComponent<PointerTrigger>();
        var events = new List<string>();
        trigger.OnPointerDown.AddListener(() =>
        {
            events.Add("down");
            button.SceneObject.SetActive(false);
        });
        trigger.OnPointerUp.AddListener(() => events.Add("up"));
        button.OnClick.AddListener(() => events.Add("click"));

        Click(t, OnButton);

        Assert.Equal(new[] { "down" }, events);
        Assert.False(button.IsPressed);
        Assert.DoesNotContain(t.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void The_joystick_jumps_to_the_finger_reports_its_scaled_deflection_and_zero_on_release()
    {
        using var t = new TestWorld();
        var canvas = NewCanvas();
        // Anchors from (0, 0) to (1, 0.5) with no extra size cover the lower half of the window,
        // pixels up to y = 480. The element has no image; its rectangle and the joystick suffice
        // to receive the pointer.
        var area = NewElement(canvas.Transform, "joystick", Vector2.Zero, new Vector2(1f, 0.5f), Half, Vector2.Zero, Vector2.Zero);
        var joystick = area.SceneObject.AddComponent<Joystick>();
        var reported = new List<Vector2>();
        joystick.OnValueChanged.AddListener(reported.Add);

        t.Input.Press(new Vector2(200f, 300f));
        t.Step();
        Assert.True(joystick.IsHeld);
        // The base moves to the point of the press, so the deflection starts at zero and no change
        // is reported yet.
        Assert.Equal(new Vector2(200f, 300f), joystick.BasePosition);
        Assert.Equal(Vector2.Zero, joystick.Value);
        Assert.Empty(reported);

        // 37.5 pixels at scale 0.5 is 75 reference units: half the default range of 150.
        t.Input.Move(new Vector2(237.5f, 300f));
        t.Step();
        AssertVector(new Vector2(0.5f, 0f), joystick.Value);

        // Far beyond the range (and outside the area): clamped to length 1, the knob held at the rim.
        t.Input.Move(new Vector2(200f, 700f));
        t.Step();
        AssertVector(new Vector2(0f, 1f), joystick.Value);
        AssertVector(new Vector2(200f, 375f), joystick.KnobPosition);
        // The range also scales with the canvas, 150 × 0.5 = 75 pixels, which is why the knob
        // stops at y = 300 + 75 = 375 with the finger at 700.
        Assert.Equal(75f, joystick.RangeInPixels, 3);

        t.Input.Release();
        t.Step();
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Value);
        // One report for each change of value: half deflection, full deflection, and the zero on
        // release. Code that moves a character on these reports relies on that last one to stop.
        Assert.Equal(3, reported.Count);
        AssertVector(new Vector2(0.5f, 0f), reported[0]);
        AssertVector(new Vector2(0f, 1f), reported[1]);
        Assert.Equal(Vector2.Zero, reported[2]);

        // A press outside the area does not take the stick.
        t.Input.Press(new Vector2(200f, 700f));
        t.Step();
        Assert.False(joystick.IsHeld);
        t.Input.Release();
        t.Step();

        // Switched off while held, the stick lets go and reports zero.
        t.Input.Press(new Vector2(100f, 100f));
        t.Input.Move(new Vector2(100f, 130f));
        t.Step(2);
        // The finger has moved 30 pixels out of a range of 75, which gives 0.4.
        AssertVector(new Vector2(0f, 0.4f), joystick.Value);
        area.SceneObject.SetActive(false);
        t.Step();
        Assert.False(joystick.IsHeld);
        // Looks at the newest entry only, to show that the zero is reported as well as set when
        // the object is deactivated.
        Assert.Equal(Vector2.Zero, reported[^1]);
    }

    /// <summary>
    /// The joystick area fills the whole canvas and the button is created after it, so both lie
    /// under the first press and draw order decides between them.
    /// </summary>
    [Fact]
    public void A_button_above_the_joystick_area_takes_the_press_from_the_joystick()
    {
        using var t = new TestWorld();
        var canvas = NewCanvas();
        var area = NewElement(canvas.Transform, "joystick", Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);
        var joystick = area.SceneObject.AddComponent<Joystick>();
        var button = NewButton(canvas.Transform, "pause");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        t.Input.Press(OnButton);
        t.Step();
        Assert.False(joystick.IsHeld);
        t.Input.Release();
        t.Step();
        Assert.Equal(1, clicks);

        // The same joystick takes a press beside the button, which shows that the earlier press
        // was withheld by the button and not by a joystick that never works.
        t.Input.Press(OffButton);
        t.Step();
        Assert.True(joystick.IsHeld);
    }

    [Fact]
    public void The_view_lists_canvases_and_elements_in_draw_order_with_group_opacity()
    {
        using var t = new TestWorld();
        var overlay = NewCanvas("overlay");
        // Created first but given the higher order, so the canvases must be listed by SortOrder
        // and not by creation.
        overlay.SortOrder = 5;
        var hud = NewCanvas("hud");
        var background = NewImage(hud.Transform, "background", new Color(0f, 0f, 1f));
        var panel = NewImage(hud.Transform, "panel", new Color(1f, 1f, 1f, 0.8f));
        var label = new SceneObject("label", panel.Transform).AddComponent<Text>();
        label.Value = "LEVEL 1";
        var foreground = NewImage(hud.Transform, "foreground", Color.Red);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var view = UiView.Of(t.World);
        Assert.Equal(2, view.CanvasCount);
        Assert.Same(hud, view.GetCanvas(0));
        Assert.Same(overlay, view.GetCanvas(1));

        var items = view.Elements(hud);
        // Elements come parent first, with children before the next sibling: the label belongs to
        // the panel and so precedes the foreground, which is drawn over both.
        Assert.Equal(4, items.Length);
        Assert.Same(background, items[0].Image);
        Assert.Same(panel, items[1].Image);
        Assert.Same(label, items[2].Text);
        Assert.Same(foreground, items[3].Image);
        // The group's opacity multiplies the element's own and reaches its children: 0.8 × 0.5 =
        // 0.4 for the panel, 1 × 0.5 = 0.5 for the label. The sibling outside the group keeps 1.
        Assert.Equal(0.4f, items[1].Color.A, 5);
        Assert.Equal(0.5f, items[2].Color.A, 5);
        Assert.Equal(1f, items[3].Color.A, 5);
        // The label has no RectTransform, so it fills its parent.
        Assert.Equal(items[1].Rect, items[2].Rect);

        group.Alpha = 0f;
        // A fully transparent group drops its element and the children from the list altogether,
        // rather than listing them with alpha 0.
        items = UiView.Of(t.World).Elements(hud);
        Assert.Equal(2, items.Length);
        Assert.Same(background, items[0].Image);
        Assert.Same(foreground, items[1].Image);
    }

    [Fact]
    public void A_pressed_button_is_drawn_at_its_pressed_scale_but_hit_at_its_own_size()
    {
        using var t = new TestWorld();
        var canvas = NewCanvas();
        var button = NewButton(canvas.Transform, "play");
        button.PressedScale = 0.5f;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Presses near the corner, inside the full rectangle from (220, 455) but outside the
        // shrunken one from (245, 467.5). If hits used the drawn size, the release would miss and
        // the click would be lost.
        t.Input.Press(new Vector2(225f, 460f));
        t.Step();
        AssertRect(new UiRect(245f, 467.5f, 50f, 25f), UiView.Of(t.World).Elements(canvas)[0].Rect);
        Assert.True(button.IsPressed);

        t.Input.Release();
        t.Step();
        AssertRect(new UiRect(220f, 455f, 100f, 50f), UiView.Of(t.World).Elements(canvas)[0].Rect);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// UI routing does not consume the pointer: the same press reaches the button and the input
    /// polling. Game code that must ignore presses on the UI has to ask IsPointerOverUi itself.
    /// </summary>
    [Fact]
    public void Game_code_still_reads_the_raw_pointer_over_a_button()
    {
        using var t = new TestWorld();
        var button = NewButton(NewCanvas().Transform, "undo");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var reader = new SceneObject("path drawing").AddComponent<PointerReader>();

        t.Input.Press(OnButton);
        t.Step();
        Assert.True(reader.SawDown);
        Assert.True(reader.Held);
        Assert.Equal(OnButton, reader.Position);
        Assert.True(reader.OverUi);

        t.Input.Release();
        t.Step();
        Assert.True(reader.SawUp);
        Assert.Equal(1, clicks);

        // With no button held, a move alone must update the over-UI state.
        t.Input.Move(OffButton);
        t.Step();
        Assert.False(reader.OverUi);
    }

    [Fact]
    public void A_world_space_canvas_lays_out_in_its_plane_and_ignores_the_pointer()
    {
        using var t = new TestWorld();
        var bar = new SceneObject("health bar");
        bar.Transform.Position = new Vector3(3f, 2f, 0f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldSize = new Vector2(200f, 40f);
        var fill = NewElement(bar.Transform, "fill", Vector2.Zero, new Vector2(1f, 1f), Half, Vector2.Zero, new Vector2(-10f, -10f));
        var image = fill.SceneObject.AddComponent<Image>();
        image.FillMethod = FillMethod.Horizontal;
        var button = fill.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The origin of the canvas plane is its centre. The fill stretches over 200×40 less 10 on
        // each axis, so it is 190×30 and starts at (-95, -15).
        AssertRect(new UiRect(-95f, -15f, 190f, 30f), fill.GetCanvasRect());
        // A world-space canvas has no fixed place on the screen, so asking for screen pixels
        // throws, and the message names the canvas to help find the caller's mistake.
        var error = Assert.Throws<InvalidOperationException>(() => fill.GetScreenRect());
        Assert.Contains("world-space canvas 'health bar'", error.Message);
        // One canvas unit is 0.01 world units here: the right edge at 95 lies 0.95 beyond the
        // object's x of 3, at 3.95.
        var rightEdge = Vector3.Transform(new Vector3(95f, 0f, 0f), canvas.PlaneToWorld);
        AssertVector(new Vector2(3.95f, 2f), new Vector2(rightEdge.X, rightEdge.Y));

        var view = UiView.Of(t.World);
        Assert.True(view.GetCanvas(0).WorldSpace);
        AssertRect(new UiRect(-95f, -15f, 190f, 30f), view.Elements(canvas)[0].Rect);

        // Clicks at the window centre. The press must neither reach the button nor count as a
        // press over the UI.
        Click(t, new Vector2(270f, 480f));
        Assert.Equal(0, clicks);
        Assert.False(UiRouting.PressStartedOverUi);
    }

    [Fact]
    public void A_canvas_facing_the_camera_is_drawn_at_its_parent_plus_the_offset_tilted_to_its_camera_until_that_is_destroyed()
    {
        using var t = new TestWorld();
        var unit = new SceneObject("unit");
        unit.Transform.Position = new Vector3(1f, 0f, 4f);
        // The parent is turned so that a plane that inherited its rotation would fail the check
        // that the width runs along world X.
        unit.Transform.Rotation = MathUtil.Euler(0f, 70f, 0f);
        var bar = new SceneObject("bar", unit.Transform);
        // This sideways offset must not show in the drawn position, which is the parent's position
        // plus WorldOffset: (1, 0, 4) + (0, 2, 0) = (1, 2, 4).
        bar.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldOffset = new Vector3(0f, 2f, 0f);
        var main = new SceneObject("main camera").AddComponent<Camera>();
        main.IsMain = true;
        main.Transform.Position = new Vector3(-3f, 10f, -2f);
        var facing = new SceneObject("first camera").AddComponent<Camera>();
        facing.Transform.Position = new Vector3(5f, 6f, -6f);

        canvas.FacingCamera = facing;
        // Choosing a camera alone changes nothing; until FacesCamera is set, the canvas is drawn
        // at its ordinary plane.
        Assert.Equal(canvas.PlaneToWorld, canvas.DrawnPlaneToWorld);

        canvas.FacesCamera = true;
        AssertFacing(canvas, new Vector3(1f, 2f, 4f), facing.Transform.Position);
        // Facing affects only the drawn matrix and leaves the transform untouched, so layout and
        // game code still see the position they set.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), bar.Transform.LocalPosition);

        // An inactive camera remains the one to face; only its destruction makes the canvas fall
        // back to the main camera.
        facing.SceneObject.SetActive(false);
        AssertFacing(canvas, new Vector3(1f, 2f, 4f), facing.Transform.Position);

        SceneObject.Destroy(facing.SceneObject);
        t.Step();
        Assert.Same(main, canvas.FacingCamera);
        AssertFacing(canvas, new Vector3(1f, 2f, 4f), main.Transform.Position);

        var unbound = new SceneObject("unbound bar").AddComponent<Canvas>();
        unbound.WorldSpace = true;
        unbound.FacesCamera = true;
        // A canvas that was never given a camera resolves to the main one.
        Assert.Same(main, unbound.FacingCamera);
    }

    /// <summary>The drawn plane sits at <paramref name="origin"/>, keeps its width along world X and shows its face (−Z) to the eye seen from its own X.</summary>
    private static void AssertFacing(Canvas canvas, Vector3 origin, Vector3 eye)
    {
        var plane = canvas.DrawnPlaneToWorld;
        Assert.True(Vector3.Distance(origin, plane.Translation) < 1e-4f, $"drawn at {plane.Translation}, not {origin}");
        // With row vectors the matrix rows hold the axes, so the first row is the plane's X
        // direction and the third its Z direction. Both are normalised because they carry the
        // canvas scale.
        var right = Vector3.Normalize(new Vector3(plane.M11, plane.M12, plane.M13));
        Assert.True(right.X > 0.9999f, $"the plane's width runs along {right}");
        var face = -Vector3.Normalize(new Vector3(plane.M31, plane.M32, plane.M33));
        // Drops the sideways part, as the plane only tilts up and down. For origin (1, 2, 4) and
        // eye (5, 6, -6) the direction is (0, 4, -10) before normalising.
        var towardsEye = Vector3.Normalize((eye with { X = origin.X }) - origin);
        // A dot product of 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(face, towardsEye) > 0.9999f, $"the face looks along {face}, not towards the eye ({towardsEye})");
    }

    /// <summary>
    /// An exception stops the remaining listeners of that click, so the counter stays at 0, but the
    /// second click is still routed and logs its own error.
    /// </summary>
    [Fact]
    public void A_throwing_click_listener_is_logged_and_routing_goes_on()
    {
        using var t = new TestWorld();
        var button = NewButton(NewCanvas().Transform, "retry");
        var clicks = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("no level"));
        button.OnClick.AddListener(() => clicks++);

        Click(t, OnButton);
        Assert.True(t.Log.Contains("InvalidOperationException in Button.OnClick on 'retry': no level", LogLevel.Error));

        Click(t, OnButton);
        Assert.Equal(0, clicks);
        Assert.Equal(2, t.Log.Count("Button.OnClick", LogLevel.Error));
    }

    /// <summary>
    /// Layout needs a canvas among the ancestors for its scale. Without one, the error names the
    /// element, which is what a reader of the log needs to find it.
    /// </summary>
    [Fact]
    public void An_element_without_a_canvas_above_it_names_itself()
    {
        using var t = new TestWorld();
        var loose = new SceneObject("loose").AddComponent<RectTransform>();

        var error = Assert.Throws<InvalidOperationException>(() => loose.GetScreenRect());
        Assert.Contains("'loose' has no Canvas above it", error.Message);
    }

    private static Vector2 Half => new(0.5f, 0.5f);

    /// <summary>
    /// Press and release fall in separate frames, so pressed states and press listeners take effect
    /// before the release. Release without a position keeps the pointer where it was.
    /// </summary>
    private static void Click(TestWorld t, Vector2 at)
    {
        t.Input.Press(at);
        t.Step();
        t.Input.Release();
        t.Step();
    }

    private static Canvas NewCanvas(string name = "canvas") => new SceneObject(name).AddComponent<Canvas>();

    /// <summary>
    /// Position and size are in reference units, relative to the anchors; the canvas scale turns
    /// them into pixels. The parent comes first because siblings are drawn in the order in which
    /// they are created under it.
    /// </summary>
    private static RectTransform NewElement(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An image of 200×100 reference units at the centre of <paramref name="parent"/>.</summary>
    private static Image NewImage(Transform parent, string name, Color color)
    {
        var rect = NewElement(parent, name, Half, Half, Half, Vector2.Zero, new Vector2(200f, 100f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Puts the button on the same object as its image, so both share one rectangle and a test can
    /// add groups or triggers through button.SceneObject.
    /// </summary>
    private static Button NewButton(Transform parent, string name)
        => NewImage(parent, name, Color.White).SceneObject.AddComponent<Button>();

    /// <summary>
    /// Compares each side within a thousandth of a unit, since scales such as 0.5625 leave rounding
    /// errors.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"Expected {expected}, got {actual}.");
    }

    private static void AssertVector(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Stands in for game code that polls the pointer. The two Saw flags latch, so an event that
    /// lasts one frame is still visible after several steps, while the other fields show only the
    /// latest update.
    /// </summary>
    private sealed class PointerReader : Behaviour
    {
        public bool SawDown;
        public bool SawUp;
        public bool Held;
        public bool OverUi;
        public Vector2 Position;

        protected override void OnUpdate()
        {
            SawDown |= Input.GetMouseButtonDown(0);
            SawUp |= Input.GetMouseButtonUp(0);
            Held = Input.GetMouseButton(0);
            Position = Input.MousePosition;
            OverUi = UiRouting.IsPointerOverUi;
        }
    }
}
