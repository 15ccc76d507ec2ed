using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws a laid-out text (<see cref="TextBlock"/>) glyph by glyph from the atlas, either onto the screen or into the
/// XY plane of the pushed matrix. Each line is placed across its rectangle by the horizontal placement and the
/// block up it by the vertical one; on the screen, lines and glyphs sit on whole pixels. Allocates nothing.
/// </summary>
internal sealed class TextDrawer
{
    /// <summary>How far a bold text's second pass is shifted, as a fraction of the letter size.</summary>
    private const float BoldOffset = 0.04f;

    private readonly FontLibrary _fonts;

    public TextDrawer(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>
    /// Draws <paramref name="block"/> in <paramref name="rect"/> (y up), its layout's lengths multiplied by
    /// <paramref name="scale"/>. On the screen (<paramref name="screenHeight"/> &gt; 0) rectangles are pixels from the
    /// bottom-left; in a plane, one unit shows as about <paramref name="pixelsPerUnit"/> pixels.
    /// </summary>
    public void Draw(TextBlock block, UiRect rect, float scale, Vector2 placement, float pixelsPerUnit, float screenHeight, RlColor color, bool bold)
    {
        var layout = block.Layout;
        var size = layout.Size * scale;
        if (!(size > 0f) || layout.LineCount == 0)
        {
            return;
        }

        var screen = screenHeight > 0f;
        var em = size * _fonts.EmPerLetter;
        var slots = block.Slots(_fonts, FontLibrary.SizeFor(em * pixelsPerUnit));
        var blockHeight = layout.Height * scale;
        var top = rect.Y + ((rect.Height - blockHeight) * placement.Y) + blockHeight;
        var baseline = _fonts.BaselineInLetters * size;
        if (!screen)
        {
            // raylib lays text out downwards; a flip makes the plane's y-up layout read upright.
            Rlgl.PushMatrix();
            Rlgl.Scalef(1f, -1f, 1f);
        }

        // rlgl's rlBegin drops the texture that DrawTexturePro has just set when the batch's last draw is an empty run
        // of another mode (a brush begun and ended with nothing in it): open the quad mode first, so the glyphs keep it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        var passes = bold ? 2 : 1;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var left = rect.X + ((rect.Width - (layout.LineWidth(line) * scale)) * placement.X);
            var lineBaseline = top - (line * size * TextLayout.LineHeight) - baseline;
            // Down from raylib's top-left origin on the screen; down the flipped plane otherwise.
            var y = screen ? MathF.Round(screenHeight - lineBaseline) : -lineBaseline;
            for (var pass = 0; pass < passes; pass++)
            {
                var x = left + (pass * size * BoldOffset);
                for (var i = layout.LineStart(line); i < layout.LineEnd(line); i++)
                {
                    var slot = slots[i];
                    if (slot.IsEmpty)
                    {
                        continue;
                    }

                    var glyphX = x + (layout.GlyphX(i) * scale) + (slot.Left * em);
                    var glyphY = y + (slot.Top * em);
                    if (screen)
                    {
                        glyphX = MathF.Round(glyphX);
                        glyphY = MathF.Round(glyphY);
                    }

                    var destination = new Rectangle(glyphX, glyphY, slot.Width * em, slot.Height * em);
                    Raylib.DrawTexturePro(slot.Texture, slot.Source, destination, Vector2.Zero, 0f, color);
                }
            }
        }

        if (!screen)
        {
            Rlgl.PopMatrix();
        }
    }
}
