namespace Pathmarch.Desktop;

/// <summary>How the desktop app was asked to run, from its command line.</summary>
public sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public bool DevelopmentMode { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>4x multisampling always, never, or (the default) everywhere but on a software GL renderer.</summary>
    public MultisamplingMode Multisampling { get; init; } = MultisamplingMode.Auto;

    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Advance exactly 1/60 s per frame instead of the measured frame time.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Save the last drawn frame as a PNG at exactly this path.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A JSON script of pointer and key events by frame number, replacing the real input.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>The game's own player plays, through scripted input instead of the window's.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Write every pointer and key event, by frame, to this file as an input script when the run ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The language code asked for with <c>--language</c>; null to follow the system's locale.</summary>
    public string? Language { get; init; }

    /// <summary>A level file to play alone instead of the campaign, read again at every restart; null plays the campaign.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Step the world without a window.</summary>
    public bool Headless { get; init; }
}
