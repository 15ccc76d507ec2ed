using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// Greys a set of interface images out and gives them their colours back. The first <see cref="Gray"/>
/// records the colours that <see cref="Ungray"/> restores; later calls grey again without recording.
/// </summary>
public sealed class Greyable : Behaviour
{
    public Color grayColor = Color.Grey;

    public Color darkerGrayColor = new(0.3f, 0.3f, 0.3f);

    public List<Image?> normalGray = new();

    public List<Color>? originalColors;

    public List<Image?> darkerGray = new();

    public void Gray()
    {
        var records = originalColors is null;
        originalColors ??= new List<Color>(normalGray.Count);
        for (var i = 0; i < normalGray.Count; i++)
        {
            var image = Listed(i);
            if (records)
            {
                originalColors.Add(image.Color);
            }

            image.Color = grayColor;
        }
    }

    public void Ungray()
    {
        if (originalColors is null)
        {
            return;
        }

        for (var i = 0; i < normalGray.Count && i < originalColors.Count; i++)
        {
            Listed(i).Color = originalColors[i];
        }
    }

    private Image Listed(int index)
        => normalGray[index] ?? throw new InvalidOperationException($"'{Name}' has no image at place {index} of the images to grey out.");
}
