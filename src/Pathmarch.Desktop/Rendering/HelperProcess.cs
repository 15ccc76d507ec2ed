using System.Diagnostics;

namespace Pathmarch.Desktop;

/// <summary>
/// Runs a small helper program (such as <c>fc-match</c>) and reads what it prints, within a time limit. Both
/// outputs are read while it runs, so a full pipe cannot stall it; at the limit the helper and every process it
/// started are ended, since a child still holding the output open would keep the read from ever finishing.
/// </summary>
internal static class HelperProcess
{
    /// <summary>
    /// The helper's standard output once it has ended within <paramref name="limit"/> with exit code 0; null otherwise,
    /// with <paramref name="timedOut"/> telling whether it was ended at the limit. Throws what <see cref="Process.Start()"/> throws.
    /// </summary>
    public static string? Run(ProcessStartInfo start, TimeSpan limit, out bool timedOut)
    {
        timedOut = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start);
        if (process is null)
        {
            return null;
        }

        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit) || !output.Wait(limit))
        {
            timedOut = true;
            EndTree(process);
            return null;
        }

        return process.ExitCode == 0 ? output.Result : null;
    }

    private static void EndTree(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own in the meantime, or it is not ours to end: either way nothing more can be done.
        }
    }
}
