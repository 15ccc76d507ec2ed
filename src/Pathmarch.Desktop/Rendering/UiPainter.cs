using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;
using Image = Pathmarch.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Paints a canvas's draw list (<see cref="UiDrawItem"/>s, rectangles with y up) either straight onto the
/// screen or into the plane of a pushed world matrix: images as convex outlines cut to their fill, icons,
/// and aligned text, wrapped and shrunk into its rectangle by its <see cref="TextLayout"/> (kept per text and
/// redone only when the text or its box changes). Items whose colour has no alpha are skipped.
/// </summary>
internal sealed class UiPainter
{
    private const int RadialPieces = 4;

    private readonly GeometryBrush _brush;
    private readonly ConvexOutline _outline;
    private readonly IconPainter _icons;
    private readonly TextDrawer _text;
    private readonly TextBlocks<Text> _blocks;
    private bool _screen;
    private float _screenHeight;
    private float _pixelsPerUnit;

    public UiPainter(GeometryBrush brush, ConvexOutline outline, TextDrawer text)
    {
        _brush = brush;
        _outline = outline;
        _text = text;
        _blocks = new TextBlocks<Text>(text.Fonts);
        _icons = new IconPainter(brush, outline);
    }

    /// <summary>Paints onto the screen: rectangles are pixels from the bottom-left.</summary>
    public void BeginScreen(float screenHeight)
    {
        _screen = true;
        _screenHeight = screenHeight;
        _pixelsPerUnit = 1f;
    }

    /// <summary>Paints into the XY plane of the pushed matrix, where one unit shows as about <paramref name="pixelsPerUnit"/> pixels.</summary>
    public void BeginPlane(float pixelsPerUnit)
    {
        _screen = false;
        _pixelsPerUnit = pixelsPerUnit;
    }

    public void Paint(ReadOnlySpan<UiDrawItem> items)
    {
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var color = item.Color;
            if (color.A <= 0f)
            {
                continue;
            }

            if (item.Image is { } image)
            {
                PaintImage(image, item.Rect, item.Scale, RenderColor.From(color));
            }
            else if (item.Text is { } text)
            {
                PaintText(text, item.Rect, item.Scale, RenderColor.From(color));
            }
        }
    }

    /// <summary>A filled circle, for the joystick.</summary>
    public void Circle(Vector2 centre, float radius, RlColor color)
    {
        Begin();
        _outline.Ellipse(new UiRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f));
        _brush.Convex(_outline.Points, color);
        _brush.End();
    }

    private void Begin()
    {
        if (_screen)
        {
            _brush.BeginScreen(_screenHeight);
        }
        else
        {
            _brush.BeginWorld();
        }
    }

    private void PaintImage(Image image, UiRect rect, Vector2 scale, RlColor color)
    {
        if (!(rect.Width > 0f && rect.Height > 0f))
        {
            return;
        }

        Begin();
        switch (image.Shape)
        {
            case ImageShape.Icon:
                _icons.Paint(image.Icon, rect, color);
                _brush.End();
                return;
            case ImageShape.RoundedRectangle:
                _outline.RoundedRectangle(rect, image.CornerRadius * MathF.Min(scale.X, scale.Y));
                break;
            case ImageShape.Circle:
                _outline.Ellipse(rect);
                break;
            default:
                _outline.Rectangle(rect);
                break;
        }

        Fill(image, rect, color);
        _brush.End();
    }

    private void Fill(Image image, UiRect rect, RlColor color)
    {
        var amount = image.FillAmount;
        if (image.FillMethod == FillMethod.None || amount >= 1f)
        {
            _brush.Convex(_outline.Points, color);
            return;
        }

        if (amount <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal when image.FillOrigin == FillOrigin.Right:
                _outline.Cut(-Vector2.UnitX, -(rect.XMax - (rect.Width * amount)));
                break;
            case FillMethod.Horizontal:
                _outline.Cut(Vector2.UnitX, rect.X + (rect.Width * amount));
                break;
            case FillMethod.Vertical when image.FillOrigin == FillOrigin.Top:
                _outline.Cut(-Vector2.UnitY, -(rect.YMax - (rect.Height * amount)));
                break;
            case FillMethod.Vertical:
                _outline.Cut(Vector2.UnitY, rect.Y + (rect.Height * amount));
                break;
            case FillMethod.Radial360:
                RadialFill(image, rect.Center, amount, color);
                return;
        }

        _brush.Convex(_outline.Points, color);
    }

    /// <summary>A pie sweep from the origin edge, cut in quarter-turn pieces so that every piece stays convex.</summary>
    private void RadialFill(Image image, Vector2 centre, float amount, RlColor color)
    {
        var start = image.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = MathF.Tau * amount;
        for (var piece = 0; piece < RadialPieces; piece++)
        {
            var from = sweep * piece / RadialPieces;
            var to = sweep * (piece + 1) / RadialPieces;
            _outline.Reset();
            if (image.FillClockwise)
            {
                _outline.CutToWedge(centre, start - to, start - from);
            }
            else
            {
                _outline.CutToWedge(centre, start + from, start + to);
            }

            _brush.Convex(_outline.Points, color);
        }
    }

    private void PaintText(Text text, UiRect rect, Vector2 scale, RlColor color)
    {
        var value = text.Value;
        var unit = scale.Y;
        if (string.IsNullOrEmpty(value) || !(text.FontSize > 0f) || !(unit > 0f))
        {
            return;
        }

        // Laid out in the text's own units, so that scaling the element (a pop-in) keeps its lines.
        var block = _blocks.For(text);
        block.Layout.Update(value, text.FontSize, rect.Width / unit, rect.Height / unit, text.Wrap, fit: true);
        var placement = new Vector2(text.HorizontalPlacement, text.VerticalPlacement);
        _text.Draw(block, rect, unit, placement, _pixelsPerUnit, _screen ? _screenHeight : 0f, color, text.Bold);
    }
}
