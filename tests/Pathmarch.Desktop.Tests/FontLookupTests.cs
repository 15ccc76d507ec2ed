using System.Runtime.Versioning;

namespace Pathmarch.Desktop.Tests;

/// <summary>The window's font lookup when fontconfig's helper does not answer.</summary>
public sealed class FontLookupTests
{
    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void A_hung_fc_match_is_given_up_on_once_with_one_line_and_its_process_tree_is_ended()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        using var run = new DesktopRun();
        var bin = Path.Combine(run.DataFolder, "bin");
        Directory.CreateDirectory(bin);
        var children = Path.Combine(run.DataFolder, "children");

        // The helper's child holds the output pipe open, as a hung lookup does, so only ending the tree ends the read.
        var fake = Path.Combine(bin, "fc-match");
        File.WriteAllText(fake, $"#!/bin/sh\nsleep 600 &\necho $! >> '{children}'\nwait\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = $"{bin}{Path.PathSeparator}{Environment.GetEnvironmentVariable("PATH")}";

        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", "2", "--fixed-step", "--dev"], new Dictionary<string, string?> { ["PATH"] = path });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Single(run.LogText.Split('\n'), line => line.Contains("fc-match did not answer", StringComparison.Ordinal));
        var child = Assert.Single(File.ReadAllLines(children));
        Assert.False(IsRunning(int.Parse(child)), $"fc-match's child {child} still runs");
    }

    /// <summary>A process that has ended but not been reaped (its parent gone, in a container with no reaper at the top) counts as ended.</summary>
    private static bool IsRunning(int processId)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            return stat[stat.LastIndexOf(')') + 2] != 'Z';
        }
        catch (IOException)
        {
            return false;
        }
    }
}
