using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// A virtual X server of the test's own, on the first free display number from a start that depends on the process,
/// stopped when disposed. Started directly rather than through xvfb-run, whose clean-up of its temporary folder
/// sometimes fails and then replaces the program's exit code with its own.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int TerminateSignal = 15;

    private static readonly TimeSpan s_readyLimit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_stopLimit = TimeSpan.FromSeconds(3);
    private static int s_next = 100 + (Environment.ProcessId % 400);

    private readonly Process _server;

    public VirtualDisplay()
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var number = Interlocked.Increment(ref s_next);
            if (HeldByLiveServer($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(argument);
            }

            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            if (WaitUntilReady(server, number))
            {
                _server = server;
                Name = $":{number}";
                return;
            }

            Stop(server);
        }

        throw new InvalidOperationException("No virtual X server could be started on a free display.");
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose() => Stop(_server);

    private static bool WaitUntilReady(Process server, int number)
    {
        var socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < s_readyLimit)
        {
            if (server.HasExited)
            {
                return false;
            }

            if (File.Exists(socket))
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>
    /// A lock file left by a server that is gone does not hold its display: the X server takes such a lock over.
    /// </summary>
    private static bool HeldByLiveServer(string lockFile)
    {
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    // Asked to end, the server removes its lock file and socket; killed outright, it leaves both behind.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                _ = Kill(server.Id, TerminateSignal);
                if (!server.WaitForExit(s_stopLimit))
                {
                    server.Kill();
                    server.WaitForExit();
                }
            }
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
