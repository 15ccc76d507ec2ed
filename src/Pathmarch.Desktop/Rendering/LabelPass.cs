using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws each <see cref="TextLabel"/> centred on its object, facing the camera when it is a billboard or
/// lying in the object's XY plane (face along −Z) when not. Glyphs are laid out in atlas pixels and scaled
/// into the world, with the atlas picked by the label's size on screen.
/// </summary>
internal sealed class LabelPass
{
    private const float AtlasUnits = 64f;

    private readonly TextDrawer _text;

    public LabelPass(TextDrawer text) => _text = text;

    public void Draw(RenderList<TextLabel> labels, SceneView view)
    {
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.IsVisible && label.Color.A > 0f && label.FontSize > 0f && !string.IsNullOrEmpty(label.Text))
            {
                DrawLabel(label, view);
            }
        }
    }

    private void DrawLabel(TextLabel label, SceneView view)
    {
        var transform = label.Transform;
        var position = transform.Position;
        var depth = view.DepthOf(position);
        if (depth <= 0f)
        {
            return;
        }

        // A billboard takes its axes from the camera and its size from the object's scale; a fixed label
        // takes both from its transform.
        var worldSize = label.FontSize * MathF.Abs(transform.LossyScale.Y);
        var placement = label.Billboard
            ? new Matrix4x4(
                view.Right.X, view.Right.Y, view.Right.Z, 0f,
                view.Up.X, view.Up.Y, view.Up.Z, 0f,
                view.Forward.X, view.Forward.Y, view.Forward.Z, 0f,
                position.X, position.Y, position.Z, 1f)
            : transform.LocalToWorld;
        var localSize = label.Billboard ? worldSize : label.FontSize;
        var pixelSize = worldSize * view.PixelsPerMetreAtUnitDepth / depth;

        // raylib lays text out with y going down, so the flip in the scale turns it upright in the plane.
        var unit = localSize / AtlasUnits;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateScale(unit, -unit, unit) * placement));
        var color = RenderColor.From(label.Color);
        var text = label.Text;
        var lines = TextDrawer.LineCount(text);
        var top = -AtlasUnits * (1f + ((lines - 1) * TextDrawer.LineHeight)) * 0.5f;
        for (var line = 0; line < lines; line++)
        {
            var span = TextDrawer.Line(text, line);
            var width = _text.Measure(span, AtlasUnits, pixelSize);
            _text.Draw(span, new Vector2(-width * 0.5f, top + (line * AtlasUnits * TextDrawer.LineHeight)), AtlasUnits, pixelSize, color, bold: false);
        }

        Rlgl.PopMatrix();
    }
}
