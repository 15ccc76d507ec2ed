using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the overlays of the two gameplay phases on the screen canvas: the play buttons and the undo button of
/// the draw phase, the level's hint, the "FIGHT!" banner, the draw tutorial and the drag-to-move hint.
/// </summary>
/// <remarks>
/// Only the buttons catch the pointer. The banner and the hints show over the ground the player draws on and
/// over the joystick's area, so none of their images is a pointer target. The level's hint sits under the top row
/// (the corner buttons and the coin balance), or under the draw tutorial's caption and the save notice when they show.
/// </remarks>
public static class OverlayContent
{
    public const string CombatText = "FIGHT!";
    public const string TutorialText = "Draw a path for your army";
    public const string DragToMoveText = "Drag to move";

    /// <summary>The diameter of the play buttons, in canvas units: a thumb's press.</summary>
    public const float PlayButtonSize = 260f;

    public const float UndoButtonSize = 180f;

    /// <summary>The play buttons' centre above the bottom edge, in canvas units.</summary>
    public const float PlayButtonHeight = 230f;

    /// <summary>The draw tutorial's caption, centred this far below the top of the screen.</summary>
    public const float TutorialCaptionDepth = 220f;

    /// <summary>How far below the top of the screen the level hint's top edge sits: just under the corner buttons and the coin balance.</summary>
    public const float LevelHintDepth = 196f;

    /// <summary>Room for two lines of the hint at full size; a longer text is drawn smaller to fit.</summary>
    public static readonly Vector2 LevelHintSize = new(960f, 150f);

    private const float HandSize = 170f;
    private const int TrailDots = 9;

    private static readonly Vector2 s_middle = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottomCentre = new(0.5f, 0f);
    private static readonly Vector2 s_topCentre = new(0.5f, 1f);

    private static readonly Color s_playRim = Color.FromHex("#FFC93C");
    private static readonly Color s_playFace = Color.FromHex("#3DBE4F");
    private static readonly Color s_grayRim = Color.FromHex("#9AA1A8");
    private static readonly Color s_grayFace = Color.FromHex("#6E757C");
    private static readonly Color s_grayIcon = Color.FromHex("#B9BEC3");
    private static readonly Color s_undoFace = Color.FromHex("#FFFFFF");
    private static readonly Color s_undoIcon = Color.FromHex("#2F6FD6");
    private static readonly Color s_bannerColor = Color.FromHex("#E2402BE6");
    private static readonly Color s_bannerEdge = Color.FromHex("#FFC93C");
    private static readonly Color s_shadow = Color.FromHex("#00000073");
    private static readonly Color s_hintBackdrop = Color.FromHex("#14264A99");
    private static readonly Color s_trail = Color.FromHex("#FFFFFF8C");
    private static readonly Color s_levelHintPanel = Color.FromHex("#FFF8E8E0");

    public static PhaseOverlays Build(GameSceneContext context, GameplayPhase drawPhase, DrawPathsManager drawing)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(drawPhase);
        ArgumentNullException.ThrowIfNull(drawing);
        var canvas = context.ScreenCanvas.Transform;

        var undo = BuildUndo(canvas, drawing);
        var draw = BuildPlayButtons(canvas, drawPhase, undo);
        var combat = new SceneObject("Combat Phase GUI", canvas).AddComponent<CombatPhaseGUIController>();
        combat.combatText = BuildCombatBanner(combat.Transform);

        var tutorial = new SceneObject("Tutorial Manager", canvas).AddComponent<TutorialManager>();
        tutorial.tutorialPack = BuildTutorialPack(tutorial.Transform, out var caption);
        tutorial.dragToMove = BuildDragToMove(tutorial.Transform);
        BuildLevelHint(canvas, drawPhase, caption);
        return new PhaseOverlays(draw, undo, combat, tutorial);
    }

    private static DrawPathsGUIController BuildUndo(Transform canvas, DrawPathsManager drawing)
    {
        var controller = new SceneObject("Draw Paths GUI", canvas).AddComponent<DrawPathsGUIController>();
        var button = RoundButton("Undo Button", controller.Transform, UndoButtonSize, s_undoFace, s_undoFace, ImageIcon.Undo, s_undoIcon);
        var rect = button.SceneObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(70f + (UndoButtonSize / 2f), PlayButtonHeight);
        controller.undoButton = button;
        controller.drawPathsManager = drawing;
        return controller;
    }

    private static DrawPhaseGUIController BuildPlayButtons(Transform canvas, GameplayPhase drawPhase, DrawPathsGUIController undo)
    {
        var controller = new SceneObject("Draw Phase GUI", canvas).AddComponent<DrawPhaseGUIController>();
        var container = new SceneObject("Play Buttons", controller.Transform);
        var rect = container.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, PlayButtonHeight);
        rect.SizeDelta = new Vector2(PlayButtonSize);

        // The grey twin comes second: drawn over the live button and hit before it while it shows.
        controller.playButton = RoundButton("Play Button", container.Transform, PlayButtonSize, s_playRim, s_playFace, ImageIcon.Play, Color.White);
        controller.grayPlayButton = RoundButton("Gray Play Button", container.Transform, PlayButtonSize, s_grayRim, s_grayFace, ImageIcon.Play, s_grayIcon);
        controller.playButtons = container.Transform;
        controller.drawPhase = drawPhase;
        controller.drawPathsGUIController = undo;
        return controller;
    }

    /// <summary>A round button centred on its anchor: a rim, a face inside it and an icon on the face.</summary>
    private static Button RoundButton(string name, Transform parent, float size, Color rim, Color face, ImageIcon icon, Color iconColor)
    {
        var buttonObject = new SceneObject(name, parent);
        var rect = buttonObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size);
        var rimImage = buttonObject.AddComponent<Image>();
        rimImage.Shape = ImageShape.Circle;
        rimImage.Color = rim;
        var button = buttonObject.AddComponent<Button>();
        button.PressedScale = 0.92f;

        var faceImage = Element("Face", buttonObject.Transform, s_middle, Vector2.Zero, new Vector2(size * 0.84f));
        faceImage.Shape = ImageShape.Circle;
        faceImage.Color = face;

        // A play triangle looks centred when it sits a little right of the middle.
        var iconOffset = icon == ImageIcon.Play ? new Vector2(size * 0.03f, 0f) : Vector2.Zero;
        var iconImage = Element("Icon", buttonObject.Transform, s_middle, iconOffset, new Vector2(size * 0.44f));
        iconImage.Shape = ImageShape.Icon;
        iconImage.Icon = icon;
        iconImage.Color = iconColor;
        return button;
    }

    /// <summary>A soft light panel with the level's hint in dark letters on it, wrapped to the panel; it keeps under the draw tutorial's caption.</summary>
    private static void BuildLevelHint(Transform canvas, GameplayPhase drawPhase, RectTransform tutorialCaption)
    {
        var controller = new SceneObject("Level Hint GUI", canvas).AddComponent<LevelHintGUIController>();
        var panel = UiElements.Create("Level Hint", controller.Transform, s_topCentre, s_topCentre, new Vector2(0f, -LevelHintDepth - (LevelHintSize.Y / 2f)), LevelHintSize);
        UiElements.RoundedImage(panel, s_levelHintPanel, 48f).RaycastTarget = false;
        panel.SetActive(false);

        var label = UiElements.Create("Level Hint Text", panel.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-80f, -28f));
        // Built with the first lesson; each level puts its own in as the panel shows.
        var text = UiElements.Label(label, LevelHints.EnglishOf(LevelHints.Paths), 44f, ScreenParts.Ink, bold: true);
        text.Wrap = true;
        controller.message = ScreenParts.Localize(text, LevelHints.KeyOf(LevelHints.Paths));
        controller.hint = panel;
        controller.drawPhase = drawPhase;
        controller.topDepth = LevelHintDepth;
        controller.keepUnder.Add(tutorialCaption);
    }

    /// <summary>The banner across the upper middle of the screen: a band with the word on it.</summary>
    private static SceneObject BuildCombatBanner(Transform parent)
    {
        var banner = new SceneObject("Combat Text", parent);
        var rect = banner.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0.64f);
        rect.AnchorMax = new Vector2(1f, 0.64f);
        rect.SizeDelta = new Vector2(0f, 250f);

        Band("Edge", banner.Transform, 250f, s_bannerEdge);
        Band("Band", banner.Transform, 214f, s_bannerColor);

        Label("Shadow", banner.Transform, new Vector2(8f, -8f), new Vector2(1000f, 250f), CombatText, "FIGHT", 190f, s_shadow);
        Label("Word", banner.Transform, Vector2.Zero, new Vector2(1000f, 250f), CombatText, "FIGHT", 190f, Color.White);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>The draw tutorial: a hand drawing a curve up from the battalions' side of the field, over a dotted trail, under its caption.</summary>
    private static SceneObject BuildTutorialPack(Transform parent, out RectTransform caption)
    {
        var pack = new SceneObject("Tutorial Pack", parent);
        var rect = pack.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;

        // The trail comes first, so that the hand is drawn over it.
        var trail = new SceneObject("Trail", pack.Transform);
        var handObject = new SceneObject("Tutorial Hand", pack.Transform);
        var handRect = handObject.AddComponent<RectTransform>();
        handRect.AnchorMin = s_bottomCentre;
        handRect.AnchorMax = s_bottomCentre;

        // The fingertip of the hand icon is what follows the curve.
        handRect.Pivot = new Vector2(0.385f, 0.96f);
        handRect.SizeDelta = new Vector2(HandSize);
        Hand(handObject.Transform, Vector2.Zero);

        var loop = handObject.AddComponent<TutorialHandLoop>();
        loop.hand = handRect;
        // From the first level's left-hand battalion up through its gate.
        loop.from = new Vector2(-290f, 640f);
        loop.bend = new Vector2(-200f, 900f);
        loop.to = new Vector2(-250f, 1240f);
        loop.secondsPerLeg = 1.1f;
        for (var i = 0; i < TrailDots; i++)
        {
            var dot = Element("Trail Dot", trail.Transform, s_bottomCentre, loop.PointAt(i / (TrailDots - 1f)), new Vector2(30f));
            dot.Shape = ImageShape.Circle;
            dot.Color = s_trail;
        }

        caption = Caption(pack.Transform, s_topCentre, new Vector2(0f, -TutorialCaptionDepth), TutorialText, "DRAW_PATH");
        pack.SetActive(false);
        return pack;
    }

    /// <summary>The hint near the bottom: a hand between two arrows over its caption.</summary>
    private static SceneObject BuildDragToMove(Transform parent)
    {
        var hint = new SceneObject("Drag To Move", parent);
        var rect = hint.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 330f);
        rect.SizeDelta = new Vector2(700f, 340f);

        Hand(hint.Transform, new Vector2(0f, 60f));
        Arrow(hint.Transform, ImageIcon.ArrowLeft, -170f);
        Arrow(hint.Transform, ImageIcon.ArrowRight, 170f);
        Caption(hint.Transform, s_middle, new Vector2(0f, -110f), DragToMoveText, "DRAG_TO_MOVE");
        hint.SetActive(false);
        return hint;
    }

    /// <summary>A white hand icon over a soft shadow, so that it shows on light ground too.</summary>
    private static void Hand(Transform parent, Vector2 position)
    {
        var shadow = Element("Hand Shadow", parent, s_middle, position + new Vector2(7f, -7f), new Vector2(HandSize));
        shadow.Shape = ImageShape.Icon;
        shadow.Icon = ImageIcon.Hand;
        shadow.Color = s_shadow;
        var hand = Element("Hand Icon", parent, s_middle, position, new Vector2(HandSize));
        hand.Shape = ImageShape.Icon;
        hand.Icon = ImageIcon.Hand;
        hand.Color = Color.White;
    }

    private static void Arrow(Transform parent, ImageIcon icon, float x)
    {
        var arrow = Element(icon.ToString(), parent, s_middle, new Vector2(x, 60f), new Vector2(90f));
        arrow.Shape = ImageShape.Icon;
        arrow.Icon = icon;
        arrow.Color = Color.White;
    }

    /// <summary>A bold white line of text on a dark rounded backdrop, legible over any ground; returns the backdrop's rect.</summary>
    private static RectTransform Caption(Transform parent, Vector2 anchor, Vector2 position, string text, string key)
    {
        var size = new Vector2(880f, 130f);
        var backdrop = Element("Caption", parent, anchor, position, size);
        backdrop.Shape = ImageShape.RoundedRectangle;
        backdrop.CornerRadius = 65f;
        backdrop.Color = s_hintBackdrop;
        Label("Caption Text", backdrop.Transform, Vector2.Zero, size - new Vector2(60f, 0f), text, key, 68f, Color.White).Wrap = true;
        return backdrop.SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>A bold centred label showing <paramref name="value"/> until the localised text of <paramref name="key"/> replaces it.</summary>
    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, string key, float fontSize, Color color)
    {
        var label = new SceneObject(name, parent);
        var rect = label.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var text = label.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        ScreenParts.Localize(text, key);
        return text;
    }

    /// <summary>An image that catches no pointer, of <paramref name="size"/>, centred <paramref name="position"/> away from the point <paramref name="anchor"/> of its parent.</summary>
    private static Image Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var element = new SceneObject(name, parent);
        var rect = element.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = element.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A strip across the whole width of its parent, centred on its middle, that catches no pointer.</summary>
    private static void Band(string name, Transform parent, float height, Color color)
    {
        var band = new SceneObject(name, parent);
        var rect = band.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(0f, height);
        var image = band.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
