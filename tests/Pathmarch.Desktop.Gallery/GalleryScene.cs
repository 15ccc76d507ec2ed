/*
 * Builds a demonstration scene in stages. Register hands Build to the scene manager as a delegate,
 * and Build is an iterator, so no object is made until its result is enumerated. It creates the
 * camera, ground and solids itself, then calls one helper each for the world extras, the health
 * bar and the screen canvas, yielding 0.2, 0.6 and finally 1 between batches. The two canvas
 * helpers make their images through Element, which places at a fixed size, or Stretch, which fills
 * the parent.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Gallery;

/// <summary>
/// The gallery scene: a main camera over a ground plane with each solid in its own saturated colour, a
/// sprite disc, a path line, a playing particle system, a world label and a world-space health bar, and a
/// screen canvas with a panel, a radial fill, the icons, a title and a button that logs when clicked.
/// </summary>
public static class GalleryScene
{
    public const string ButtonClickedLine = "Gallery button clicked";
    /// <summary>
    /// These names are given to the objects built below, so code that looks an object up through
    /// the constant follows a change of its text.
    /// </summary>
    public const string CameraName = "Main Camera";
    public const string ButtonName = "Button";
    public const string SwatchName = "Swatch";
    public const string HealthFillName = "Health Fill";

    /// <summary>
    /// From here to the look-at point is 6.1 down and 9.1 forward, a view pitched about 34 degrees
    /// downwards. Moving either point can bring one solid in front of another.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 6.5f, -8.5f);
    public static readonly Vector3 CameraLookAt = new(0f, 0.4f, 0.6f);

    public static readonly Color SwatchColor = new(0.1f, 0.75f, 0.85f);
    public static readonly Color HealthColor = new(0.2f, 0.85f, 0.25f);

    /// <summary>The solids, each in a hue of its own, none hidden behind another from the camera.</summary>
    public static readonly IReadOnlyList<GalleryShape> Shapes =
    [
        new("Cube", ShapeKind.Cube, new Vector3(-2f, 0.6f, 0f), new Vector3(1.2f), new Color(0.9f, 0.12f, 0.1f)),
        new("Sphere", ShapeKind.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f), new Color(0.1f, 0.8f, 0.15f)),
        new("Cylinder", ShapeKind.Cylinder, new Vector3(2f, 0.6f, 0f), new Vector3(1.1f, 1.2f, 1.1f), new Color(0.12f, 0.3f, 0.95f)),
        new("Cone", ShapeKind.Cone, new Vector3(-1f, 0.6f, 2.6f), new Vector3(1.2f), new Color(0.95f, 0.82f, 0.08f)),
        new("Capsule", ShapeKind.Capsule, new Vector3(1.2f, 1f, 2.6f), new Vector3(0.9f, 1f, 0.9f), new Color(0.85f, 0.12f, 0.8f)),
    ];

    /// <summary>
    /// Array order is the left-to-right order in the panel, and the length centres the row. Twelve
    /// icons span 11 * 80 + 64 = 944 of the panel's 1000 units; a thirteenth would need 1024 and
    /// stick out.
    /// </summary>
    private static readonly ImageIcon[] s_icons =
    [
        ImageIcon.Play, ImageIcon.Pause, ImageIcon.Undo, ImageIcon.Coin, ImageIcon.Hand,
        ImageIcon.Retry, ImageIcon.Next, ImageIcon.Settings, ImageIcon.Close, ImageIcon.Star,
        ImageIcon.ArrowLeft, ImageIcon.ArrowRight,
    ];

    /// <summary>Registers the gallery as scene 0 of the current world.</summary>
    public static void Register() => SceneManager.Register(0, "Gallery", Build);

    private static IEnumerable<float> Build()
    {
        var camera = new SceneObject(CameraName).AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 55f;
        camera.ClearColor = new Color(0.55f, 0.72f, 0.9f);
        camera.Transform.Position = CameraPosition;
        // Aiming depends on where the camera stands, so the position is set first.
        camera.Transform.LookAt(CameraLookAt);

        var ground = new SceneObject("Ground").AddComponent<ShapeRenderer>();
        ground.Shape = ShapeKind.Plane;
        ground.Color = new Color(0.62f, 0.66f, 0.58f);
        ground.CastShadow = false;
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        yield return 0.2f;

        foreach (var shape in Shapes)
        {
            var solid = new SceneObject(shape.Name).AddComponent<ShapeRenderer>();
            solid.Shape = shape.Kind;
            solid.Color = shape.Color;
            // Position and scale go together: a mesh one unit tall about its centre, scaled to 1.2
            // and raised 0.6, just touches the ground. The capsule is raised by its full scale
            // instead of half.
            solid.Transform.Position = shape.Position;
            solid.Transform.LocalScale = shape.Scale;
        }

        BuildWorldExtras();
        yield return 0.6f;
        BuildHealthBar();
        BuildScreenCanvas();
        yield return 1f;
    }

    private static void BuildWorldExtras()
    {
        var disc = new SceneObject("Disc").AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteShape.Disc;
        disc.Color = new Color(1f, 0.55f, 0.1f, 0.85f);
        disc.Size = new Vector2(1.4f, 1.4f);
        // Raised 0.03 so that it does not flicker against the ground at the same depth. Its radius
        // of 0.7 reaches z = -0.7, short of the cube's front at -0.6.
        disc.Transform.Position = new Vector3(-2f, 0.03f, -1.4f);
        disc.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);

        var ring = new SceneObject("Ring").AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteShape.Ring;
        ring.Color = new Color(1f, 1f, 1f, 0.9f);
        ring.Size = new Vector2(1.6f, 1.6f);
        ring.RingThickness = 0.25f;
        ring.SortOrder = 1;
        // Shares the sphere's x and z, and at 1.6 across shows as a halo around the 1.2 wide
        // sphere.
        ring.Transform.Position = new Vector3(0f, 0.03f, 0f);
        ring.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);

        var line = new SceneObject("Path").AddComponent<LineRenderer>();
        line.Width = 0.28f;
        line.Color = new Color(0.2f, 0.45f, 1f, 0.9f);
        // The last leg passes to the right of the cylinder: at z = 0 its centre is near x = 2.86,
        // and half the width, 0.14, leaves about 0.17 clear of the cylinder's edge at 2.55.
        line.SetPositions([new(-1.2f, 0f, -2.6f), new(0.4f, 0f, -2.2f), new(1.4f, 0f, -3f), new(2.8f, 0f, -1.6f), new(2.9f, 0f, 1.2f)]);

        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(3.2f, 0.3f, 2.8f);
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 20f;
        sparks.Speed = 2.5f;
        sparks.SpeedRandomness = 0.5f;
        sparks.Size = 0.18f;
        sparks.SizeOverLifetime = 0.3f;
        sparks.Lifetime = 1.2f;
        sparks.StartColor = new Color(1f, 0.95f, 0.4f);
        // Zero alpha makes a spark fade out instead of vanishing at full strength.
        sparks.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        sparks.Gravity = new Vector3(0f, -2f, 0f);
        // With a lifetime of 1.2 seconds, 40 a second settles at about 48 live sparks.
        sparks.EmissionRate = 40f;
        sparks.Looping = true;
        sparks.PlayOnAwake = true;

        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "Pathmarch";
        label.FontSize = 0.55f;
        label.Color = Color.White;
        label.Transform.Position = new Vector3(0f, 2.2f, 3.4f);
    }

    /// <summary>A world-space canvas over the cube: a dark back and a partly filled green bar.</summary>
    private static void BuildHealthBar()
    {
        var bar = new SceneObject("Health Bar");
        bar.Transform.Position = new Vector3(-2f, 1.75f, 0f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldSize = new Vector2(130f, 22f);
        // Turns canvas pixels into world units: 130 by 22 becomes 1.3 by 0.22, slightly wider than
        // the 1.2 wide cube below.
        canvas.WorldUnitsPerPixel = 0.01f;
        // Created before the fill, which covers the same rectangle, so that the fill is drawn over
        // it.
        Stretch(new SceneObject("Health Back", bar.Transform), new Color(0.1f, 0.1f, 0.12f, 0.85f));
        var fill = Stretch(new SceneObject(HealthFillName, bar.Transform), HealthColor);
        fill.FillMethod = FillMethod.Horizontal;
        // Leaves the right or left 35% of the dark back showing, which makes the partial fill
        // visible.
        fill.FillAmount = 0.65f;
    }

    private static void BuildScreenCanvas()
    {
        var root = new SceneObject("Screen UI");
        root.AddComponent<Canvas>();

        // Hung from the top edge: a centre 165 down and a height of 250 put the panel between 40
        // and 290 below it.
        var panel = Element(root.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -165f), new Vector2(1000f, 250f), new Color(0.08f, 0.1f, 0.16f, 0.78f));
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 40f;
        var title = new SceneObject("Title", panel.Transform).AddComponent<Text>();
        title.Value = "Render gallery";
        title.FontSize = 64f;
        title.Alignment = TextAlignment.TopCenter;
        title.Color = Color.White;

        for (var i = 0; i < s_icons.Length; i++)
        {
            // Subtracting half the last index centres the row: for twelve icons the offsets run
            // from -5.5 * 80 = -440 to +440.
            var icon = Element(panel.Transform, s_icons[i].ToString(), new Vector2(0.5f, 0f), new Vector2((i - ((s_icons.Length - 1) * 0.5f)) * 80f, 70f), new Vector2(64f, 64f), new Color(1f, 0.86f, 0.3f));
            icon.Shape = ImageShape.Icon;
            icon.Icon = s_icons[i];
        }

        // Spans 330 to 470 below the top edge, so it starts 40 under the panel.
        var swatch = Element(root.Transform, SwatchName, new Vector2(0f, 1f), new Vector2(110f, -400f), new Vector2(140f, 140f), SwatchColor);
        swatch.Shape = ImageShape.Rectangle;

        var dial = Element(root.Transform, "Dial", new Vector2(1f, 1f), new Vector2(-110f, -400f), new Vector2(150f, 150f), new Color(1f, 0.45f, 0.2f));
        dial.Shape = ImageShape.Circle;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigin.Top;
        // Sweeps 0.7 * 360 = 252 degrees from the top, leaving a gap that shows the radial fill at
        // work.
        dial.FillAmount = 0.7f;

        var button = Element(root.Transform, ButtonName, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(460f, 150f), new Color(0.16f, 0.55f, 0.95f));
        button.Shape = ImageShape.RoundedRectangle;
        // Half the height of 150, so the ends are full semicircles.
        button.CornerRadius = 75f;
        var clicks = button.SceneObject.AddComponent<Button>();
        clicks.PressedScale = 0.94f;
        // The listener belongs to this new button, so building the scene again does not make one
        // click log twice.
        clicks.OnClick.AddListener(static () => Log.Info(ButtonClickedLine));
        var caption = new SceneObject("Caption", button.Transform).AddComponent<Text>();
        caption.Value = "Click me";
        caption.FontSize = 60f;
        caption.Bold = true;
        caption.Color = Color.White;

        var stick = new SceneObject("Joystick", root.Transform);
        var area = stick.AddComponent<RectTransform>();
        // Equal anchors pin the area to the bottom-left corner at a fixed size. It is set up by
        // hand because Element would also add an image.
        area.AnchorMin = new Vector2(0f, 0f);
        area.AnchorMax = new Vector2(0f, 0f);
        area.AnchoredPosition = new Vector2(190f, 520f);
        area.SizeDelta = new Vector2(300f, 300f);
        var joystick = stick.AddComponent<Joystick>();
        // Less than the 150 from the area's centre to its edge.
        joystick.Range = 110f;
        // Keeps the handle on show while nobody touches it, so a still view of the gallery
        // includes it.
        joystick.HandleVisibleOnlyWhileHeld = false;
    }

    /// <summary>An image anchored at <paramref name="anchor"/> of its parent, its pivot at its centre.</summary>
    private static Image Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var sceneObject = new SceneObject(name, parent);
        var rect = sceneObject.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        // With both anchors at one point the parent's size adds nothing, so SizeDelta below is the
        // element's actual size.
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = sceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>An image filling its parent's rectangle.</summary>
    private static Image Stretch(SceneObject sceneObject, Color color)
    {
        // No anchors or size are set here: filling the parent rests on the defaults of a new
        // element.
        var image = sceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
