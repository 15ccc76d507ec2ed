using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws each <see cref="TextLabel"/> centred on its object, facing the camera when it is a billboard or
/// lying in the object's XY plane (face along −Z) when not. Each label keeps its layout (lines at '\n', no
/// wrapping) in units of its letter size, scaled into the world, with glyph images of its size on screen.
/// </summary>
internal sealed class LabelPass
{
    private readonly TextDrawer _text;
    private readonly TextBlocks<TextLabel> _blocks;

    public LabelPass(TextDrawer text)
    {
        _text = text;
        _blocks = new TextBlocks<TextLabel>(text.Fonts);
    }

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

        var block = _blocks.For(label);
        block.Layout.Update(label.Text, 1f, 0f, 0f, wrap: false, fit: false);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateScale(localSize) * placement));
        _text.Draw(block, default, 1f, new Vector2(0.5f, 0.5f), pixelSize, 0f, RenderColor.From(label.Color), bold: false);
        Rlgl.PopMatrix();
    }
}
