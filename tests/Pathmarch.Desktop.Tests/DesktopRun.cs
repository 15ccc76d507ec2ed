using System.Diagnostics;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// Runs a desktop program built next to the tests (the gallery or the game) as a child process, under a
/// virtual X server when asked, in a temporary data folder that is deleted afterwards.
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

    /// <summary>The virtual X server's authority file, beside the data folder so that the program never sees it.</summary>
    private string AuthorityFile => DataFolder + ".Xauthority";

    /// <summary>Whether xvfb-run is on the PATH, so that windowed runs can happen here.</summary>
    public static bool VirtualDisplayAvailable => FindOnPath("xvfb-run") is not null;

    /// <summary>Runs <paramref name="program"/> with its data folder set to <see cref="DataFolder"/> and waits for it to end.</summary>
    public void Start(string program, bool virtualDisplay, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(virtualDisplay ? FindOnPath("xvfb-run")! : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DataFolder,
        };
        if (virtualDisplay)
        {
            // An authority file of our own: xvfb-run's temporary folder for one sometimes fails its clean-up,
            // and then xvfb-run exits 5 whatever the program did.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(AuthorityFile);
            start.ArgumentList.Add(dotnet);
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
            File.Delete(AuthorityFile);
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
