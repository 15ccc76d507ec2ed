using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the pick-ups that level templates place along the routes: multiplier gates (two posts, a glowing
/// panel across the route and a sign with the factor, tilted back towards the game camera) and class pick-ups
/// (the class's weapon floating over a glowing ring, retired at its first use by a battalion so that it takes the
/// class once; the sword and the bow also give the hero its own class of them).
/// </summary>
public static class PickupContent
{
    /// <summary>How wide a gate stands across X when its level does not say, in metres.</summary>
    public const float DefaultGateWidth = 4f;

    /// <summary>The smallest factor a gate may multiply by.</summary>
    public const int MinGateFactor = 2;

    /// <summary>The largest factor a gate may multiply by.</summary>
    public const int MaxGateFactor = 10;

    /// <summary>Height of the gate's posts.</summary>
    public const float GateHeight = 2.5f;

    /// <summary>Reach of a class pick-up's trigger around its centre.</summary>
    public const float PickupRadius = 1.1f;

    private const float PostThickness = 0.24f;
    private const float TriggerDepth = 0.6f;

    /// <summary>Reference units per metre of the gate's sign.</summary>
    private const float SignUnitsPerMetre = 100f;

    private const float SignFontSize = 125f;
    private const float SignHeight = GateHeight + 1.05f;

    /// <summary>The sign leans back by about the angle at which the game camera looks down on the route.</summary>
    private const float SignTilt = 40f;

    private static readonly Vector2 s_signSize = new(2.3f, 1.45f);

    private static readonly Color s_postColor = Color.FromHex("#F3F6FA");
    private static readonly Color s_panelColor = Color.FromHex("#39B6FF").WithAlpha(0.3f);
    private static readonly Color s_glowColor = Color.FromHex("#7FE3FF");
    private static readonly Color s_signColor = Color.FromHex("#0F3B7ADD");
    private static readonly Color s_signFrameColor = Color.FromHex("#7FE3FF");

    /// <summary>
    /// Adds the multiplier gate of <paramref name="gate"/> under <paramref name="level"/> (a level template's root),
    /// standing across X at (Position.X, 0, Position.Y); its factor must be from <see cref="MinGateFactor"/> to
    /// <see cref="MaxGateFactor"/> and its width above 0.
    /// </summary>
    public static MinionMultiplierPickable AddGate(Transform level, GateDefinition gate)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(gate);
        if (gate.Factor is < MinGateFactor or > MaxGateFactor)
        {
            throw new ArgumentOutOfRangeException(nameof(gate), gate.Factor, $"A gate multiplies by {MinGateFactor} to {MaxGateFactor}.");
        }

        if (!(gate.Width > 0f) || !float.IsFinite(gate.Width))
        {
            throw new ArgumentOutOfRangeException(nameof(gate), gate.Width, "A gate needs a finite width above 0 metres.");
        }

        var width = gate.Width;
        var root = new SceneObject($"Gate x{gate.Factor}", level);
        root.Transform.LocalPosition = new Vector3(gate.Position.X, 0f, gate.Position.Y);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, GateHeight, TriggerDepth);
        trigger.Center = new Vector3(0f, GateHeight * 0.5f, 0f);
        trigger.IsTrigger = true;

        var half = width * 0.5f;
        for (var side = -1; side <= 1; side += 2)
        {
            Solid(root.Transform, "Post", ShapeKind.Cylinder, new Vector3(side * half, GateHeight * 0.5f, 0f), new Vector3(PostThickness, GateHeight, PostThickness), s_postColor, shadow: true);
            Solid(root.Transform, "Post Cap", ShapeKind.Sphere, new Vector3(side * half, GateHeight + 0.1f, 0f), new Vector3(PostThickness * 1.6f), Gold);
        }

        Glowing(Solid(root.Transform, "Panel", ShapeKind.Cube, new Vector3(0f, GateHeight * 0.5f, 0f), new Vector3(width - PostThickness, GateHeight - 0.1f, 0.06f), s_panelColor));
        Glowing(Solid(root.Transform, "Top Bar", ShapeKind.Cube, new Vector3(0f, GateHeight - 0.08f, 0f), new Vector3(width, 0.12f, 0.12f), s_glowColor));
        for (var stripe = 1; stripe <= 3; stripe++)
        {
            Glowing(Solid(root.Transform, "Panel Stripe", ShapeKind.Cube, new Vector3(0f, stripe * GateHeight * 0.25f, 0f), new Vector3(width - PostThickness, 0.05f, 0.07f), s_glowColor.WithAlpha(0.55f)));
        }

        Glowing(Solid(root.Transform, "Threshold", ShapeKind.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.05f, 0.5f), s_glowColor.WithAlpha(0.7f)));

        var multiplier = root.AddComponent<MinionMultiplierPickable>();
        multiplier.multiplyNumber = gate.Factor;
        multiplier.text = AddSign(root.Transform);
        multiplier.onMultiplyEffect = GameEffects.Current.GateBurst;
        return multiplier;
    }

    /// <summary>
    /// Adds the class pick-up of <paramref name="pickup"/> under <paramref name="level"/> (a level template's root)
    /// at (Position.X, 0, Position.Y); its class is one of <see cref="LevelMinionAssets.ClassNames"/>.
    /// </summary>
    public static MinionClassPickable AddClassPickup(Transform level, PickupDefinition pickup)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(pickup);
        var minionClass = LevelMinionAssets.ClassNamed(pickup.Class);

        var root = new SceneObject($"Class Pick-up {pickup.Class}", level);
        root.Transform.LocalPosition = new Vector3(pickup.Position.X, 0f, pickup.Position.Y);

        // The pick-up and its trigger have an object of their own, which the retirement switches off.
        var taker = new SceneObject("Pick-up", root.Transform);
        var trigger = taker.AddComponent<SphereCollider>();
        trigger.Radius = PickupRadius;
        trigger.Center = new Vector3(0f, PickupRadius * 0.7f, 0f);
        trigger.IsTrigger = true;
        var pickable = taker.AddComponent<MinionClassPickable>();
        pickable.targetMinionClass = minionClass;
        pickable.targetPlayerClass = HeroClassAssets.Current.CounterpartOf(minionClass);

        var look = ClassPickupLooks.Build(root.Transform, pickup.Class);
        var retirement = root.AddComponent<PickupRetirement>();
        retirement.pickup = pickable;
        retirement.look = look;
        return pickable;
    }

    /// <summary>The sign over the gate: a framed plate with the factor, on a world-space canvas leaning back towards the camera.</summary>
    private static Text AddSign(Transform gate)
    {
        var sign = new SceneObject("Sign", gate);
        sign.Transform.LocalPosition = new Vector3(0f, SignHeight, 0f);
        sign.Transform.LocalRotation = MathUtil.Euler(SignTilt, 0f, 0f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldUnitsPerPixel = 1f / SignUnitsPerMetre;
        canvas.WorldSize = s_signSize * SignUnitsPerMetre;

        var frame = SignElement(sign.Transform, "Frame", Vector2.Zero).AddComponent<Image>();
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = 28f;
        frame.Color = s_signFrameColor;
        frame.RaycastTarget = false;

        var plate = SignElement(sign.Transform, "Plate", new Vector2(-14f)).AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 22f;
        plate.Color = s_signColor;
        plate.RaycastTarget = false;

        var label = SignElement(sign.Transform, "Label", Vector2.Zero).AddComponent<Text>();
        label.FontSize = SignFontSize;
        label.Bold = true;
        label.Color = Color.White;
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }

    private static SceneObject SignElement(Transform sign, string name, Vector2 sizeDelta)
    {
        var element = new SceneObject(name, sign);
        var rect = element.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = sizeDelta;
        return element;
    }

    private static void Glowing(ShapeRenderer shape) => shape.Unlit = true;
}
