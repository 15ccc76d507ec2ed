using System.Globalization;
using Pathmarch.Game.Core;

namespace Pathmarch.Desktop.Tests;

/// <summary>The game in a window under a virtual X server: a path drawn, the play button pressed, the hero walked with W.</summary>
public sealed class CombatWindowTests
{
    private const int Frames = 360;

    [SkippableFact]
    public void A_level_played_in_the_window_fights_without_a_warning_or_an_error()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        var json = CombatScript.Json();

        using var run = new DesktopRun();
        var script = Path.Combine(run.DataFolder, "combat.json");
        File.WriteAllText(script, json);
        var screenshot = Path.Combine(run.DataFolder, "combat.png");
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--seed", "3", "--input", script, "--screenshot", screenshot]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains(DrawPhase.StartedMessage, run.LogText);
        Assert.DoesNotContain("[error]", run.LogText);
        // Every start notes that the database preloads no tables; nothing else may warn.
        Assert.DoesNotContain("[warning]", run.LogText);
        Assert.True(new FileInfo(screenshot).Length > 0, "the last frame was saved");
    }
}
