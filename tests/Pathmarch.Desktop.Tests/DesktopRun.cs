using System.Diagnostics;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// Runs a desktop program built next to the tests (the gallery or the game) as a child process, under a
/// virtual X server of its own when asked (<see cref="VirtualDisplay"/>), in a temporary data folder that is deleted afterwards.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    /// <summary>A safety net only: a healthy run of a few dozen frames ends in a few seconds.</summary>
    private static readonly TimeSpan s_processLimit = TimeSpan.FromMinutes(2);

    public DesktopRun()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    public const string Gallery = "Pathmarch.Desktop.Gallery.dll";
    public const string Game = "Pathmarch.dll";

    public string DataFolder { get; }

    public int ExitCode { get; private set; }

    public string StandardError { get; private set; } = "";

    /// <summary>The log the app wrote into its data folder.</summary>
    public string LogText => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    private string LogPath => Path.Combine(DataFolder, "pathmarch.log");

    /// <summary>Whether the virtual X server (package xvfb) is on the PATH, so that windowed runs can happen here.</summary>
    public static bool VirtualDisplayAvailable => FindOnPath("Xvfb") is not null;

    /// <summary>Runs <paramref name="program"/> with its data folder set to <see cref="DataFolder"/> and waits for it to end.</summary>
    public void Start(string program, bool virtualDisplay, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        using var display = virtualDisplay ? new VirtualDisplay() : null;
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DataFolder,
        };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display.Name;
            start.Environment.Remove("XAUTHORITY");
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataFolder);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_processLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not end within {s_processLimit.TotalMinutes} minutes.");
        }

        process.WaitForExit();
        _ = output.Result;
        StandardError = error.Result;
        ExitCode = process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
