using System.Globalization;

namespace Pathmarch.Desktop.Tests;

/// <summary>The touch that starts a level from the landing screen in a scripted run: anywhere on it, a little after the game scene is first drawn.</summary>
public static class LandingTap
{
    /// <summary>The frame of the touch; the game scene, with every level of the campaign built, is up by frame 40 of a run that starts at the boot scene.</summary>
    public const int Frame = 50;

    /// <summary>The press and the release, as input-script events followed by a comma.</summary>
    public static string Events()
        => string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{Frame},\"type\":\"press\",\"x\":{GameLayout.Width / 2},\"y\":{GameLayout.Height / 2}}},{{\"frame\":{Frame + 1},\"type\":\"release\"}},");
}
