/*
 * Walks the canvases of the world's UiView in index order, once per public method, each taking
 * only the canvases of its own kind. Both methods set the shared UiPainter's mode before painting,
 * and the mode lasts until the next Begin call, so joystick circles land in the same screen space
 * as their canvas. Joysticks are gathered afresh for each screen canvas.
 */
using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;
using Transform = Pathmarch.Engine.Transform;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws the world's canvases in their draw order: world-space canvases inside the 3D pass, in their
/// <see cref="Canvas.DrawnPlaneToWorld"/> plane, and screen canvases on top of the finished scene, each followed
/// by the joysticks under it.
/// </summary>
internal sealed class UiPass
{
    private static readonly Raylib_cs.Color s_joystickBase = new(255, 255, 255, 56);
    private static readonly Raylib_cs.Color s_joystickKnob = new(255, 255, 255, 150);

    private readonly World _world;
    private readonly UiPainter _painter;
    private readonly List<Joystick> _joysticks = new();

    public UiPass(World world, UiPainter painter)
    {
        _world = world;
        _painter = painter;
    }

    public void DrawWorldCanvases(SceneView view)
    {
        var ui = UiView.Of(_world);
        for (var i = 0; i < ui.CanvasCount; i++)
        {
            var canvas = ui.GetCanvas(i);
            if (!canvas.WorldSpace)
            {
                continue;
            }

            var plane = canvas.DrawnPlaneToWorld;
            // Depth divides the scale below, so a canvas whose origin is at or behind the viewer
            // is skipped whole.
            var depth = view.DepthOf(plane.Translation);
            if (depth <= 0f)
            {
                continue;
            }

            // The matrix's first row is where the plane's X unit lands, so its length is metres
            // per canvas unit: 0.01 at depth 4, with 800 pixels per metre at depth 1, gives 2
            // pixels per unit.
            var unitLength = new Vector3(plane.M11, plane.M12, plane.M13).Length();
            _painter.BeginPlane(unitLength * view.PixelsPerMetreAtUnitDepth / depth);
            Rlgl.PushMatrix();
            // System.Numerics keeps translation in the last row, while raylib expects it in the
            // last column.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(plane));
            _painter.Paint(ui.Elements(canvas));
            Rlgl.PopMatrix();
        }
    }

    public void DrawScreenCanvases()
    {
        var ui = UiView.Of(_world);
        _painter.BeginScreen(_world.Screen.Height);
        for (var i = 0; i < ui.CanvasCount; i++)
        {
            var canvas = ui.GetCanvas(i);
            if (canvas.WorldSpace)
            {
                continue;
            }

            _painter.Paint(ui.Elements(canvas));
            DrawJoysticks(canvas);
        }
    }

    private void DrawJoysticks(Canvas canvas)
    {
        _joysticks.Clear();
        // The canvas's own object is not examined, only its descendants.
        CollectJoysticks(canvas.Transform);
        for (var i = 0; i < _joysticks.Count; i++)
        {
            var joystick = _joysticks[i];
            if (!joystick.IsHeld && joystick.HandleVisibleOnlyWhileHeld)
            {
                continue;
            }

            var range = joystick.RangeInPixels;
            _painter.Circle(joystick.BasePosition, range, s_joystickBase);
            // Drawn after the base to lie over it; a range of 100 gives a knob radius of 42.
            _painter.Circle(joystick.KnobPosition, range * 0.42f, s_joystickKnob);
        }
    }

    /// <summary>The enabled joysticks on active objects below <paramref name="node"/>, stopping at nested canvases (they draw their own).</summary>
    private void CollectJoysticks(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var sceneObject = child.SceneObject;
            // Skipping an inactive object skips its whole subtree, so testing ActiveSelf at each
            // level is enough.
            if (!sceneObject.ActiveSelf || sceneObject.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            if (sceneObject.GetComponent<Joystick>() is { IsActiveAndEnabled: true } joystick)
            {
                _joysticks.Add(joystick);
            }

            CollectJoysticks(child);
        }
    }
}
