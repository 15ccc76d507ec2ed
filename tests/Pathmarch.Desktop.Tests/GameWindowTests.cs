namespace Pathmarch.Desktop.Tests;

/// <summary>The real game in a window under a virtual X server: it opens its game scene and draws it.</summary>
public sealed class GameWindowTests
{
    [SkippableFact]
    public void The_game_opens_its_scene_and_draws_the_sky_the_ground_and_the_coin_counter()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        using var run = new DesktopRun();
        var screenshot = Path.Combine(run.DataFolder, "game.png");
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", "70", "--fixed-step", "--seed", "5", "--screenshot", screenshot]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("[error]", run.LogText);
        var image = PngImage.Load(screenshot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Sky above the horizon, ground in the lower middle, the counter's coin icon (gold) near the top-right corner.
        Assert.True(IsBlueish(image[270, 20]), $"sky expected at the top, saw {image[270, 20]}");
        Assert.True(IsGreenish(image[270, 700]), $"ground expected in the lower middle, saw {image[270, 700]}");
        Assert.True(HasGold(image, 420, 0, 540, 120), "the coin icon is expected in the top-right corner");
    }

    private static bool IsBlueish((byte R, byte G, byte B, byte A) c) => c.B > c.R + 20 && c.B >= c.G;

    private static bool IsGreenish((byte R, byte G, byte B, byte A) c) => c.G > c.R + 20 && c.G > c.B + 20;

    private static bool HasGold(PngImage image, int left, int top, int right, int bottom)
    {
        for (var row = top; row < bottom; row++)
        {
            for (var x = left; x < right; x++)
            {
                var c = image[x, row];
                if (c.R > 200 && c.G > 140 && c.B < 90)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
