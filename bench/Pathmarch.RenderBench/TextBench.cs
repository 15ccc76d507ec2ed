using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pathmarch.Desktop;
using Pathmarch.Engine;
using PebbleGames;
using SQLite;
using Raylib = Raylib_cs.Raylib;

namespace Pathmarch.RenderBench;

/// <summary>
/// The text path on its own: a screen of labels showing the localised texts of every language (half of them
/// wrapping, all of them fitted to their boxes) and a few world labels, drawn by our renderer. It reports the frame
/// rate and the managed bytes a frame allocates once the texts are laid out, and while every text changes each frame.
/// </summary>
public sealed class TextBench
{
    private const int Columns = 3;
    private const int Rows = 14;

    private readonly List<string> _texts;
    private readonly List<Text> _labels = new();

    public TextBench(List<string> texts) => _texts = texts;

    /// <summary>Every text of the packaged localised-text table beside the benchmark, in every language.</summary>
    public static List<string> PackagedTexts()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension);
        using var connection = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        var texts = new List<string>();
        foreach (var row in connection.Query<LocalizedText>("SELECT * FROM LocalizedText"))
        {
            foreach (var language in new[] { "es", "en", "zhs", "fr", "de", "ja", "pt", "ru", "it", "cat", "zhh" })
            {
                if (row.TextIn(language) is { Length: > 0 } text)
                {
                    texts.Add(text);
                }
            }
        }

        return texts;
    }

    /// <summary>Runs the text screen in its own world in the open window and returns the report's lines.</summary>
    public List<string> Run(string folder, int width, int height, int frames)
    {
        using var world = new World(new WorldOptions { DataFolder = folder, ContentFolder = folder, ScreenWidth = width, ScreenHeight = height, EchoLogToStandardError = false });
        Build();
        world.Step(1f / 60f);
        using var renderer = new FrameRenderer(world);
        Frames(world, renderer, 60, swap: false);
        var steady = Frames(world, renderer, frames, swap: false);
        var steadyBytes = Allocated(world, renderer, frames, swap: false);
        Frames(world, renderer, 60, swap: true);
        var changing = Frames(world, renderer, frames, swap: true);
        var changingBytes = Allocated(world, renderer, frames, swap: true);
        return new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"{_labels.Count} screen texts of {_texts.Count} localised texts, {width}x{height}, {frames} frames"),
            string.Create(CultureInfo.InvariantCulture, $"  laid out once : {steady,8:0.0} fps, {steadyBytes} managed bytes allocated per frame by step + draw"),
            string.Create(CultureInfo.InvariantCulture, $"  all changing  : {changing,8:0.0} fps, {changingBytes} managed bytes allocated per frame by step + draw (every text laid out again each frame)"),
        };
    }

    private double Frames(World world, FrameRenderer renderer, int frames, bool swap)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            if (swap)
            {
                Swap(i);
            }

            Frame(world, renderer);
        }

        return frames / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private static void Frame(World world, FrameRenderer renderer)
    {
        world.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }

    private long Allocated(World world, FrameRenderer renderer, int frames, bool swap)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            if (swap)
            {
                Swap(i);
            }

            Frame(world, renderer);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    /// <summary>Gives every label the next text of the table (strings made up front, so only the layout's own work counts).</summary>
    private void Swap(int frame)
    {
        for (var i = 0; i < _labels.Count; i++)
        {
            _labels[i].Value = _texts[(i + frame + 1) % _texts.Count];
        }
    }

    private void Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        for (var i = 0; i < 6; i++)
        {
            var label = new SceneObject("World Label").AddComponent<TextLabel>();
            label.Transform.Position = new Vector3((i - 2.5f) * 2.5f, 1f, i * 1.5f);
            label.Text = _texts[(i * 37) % _texts.Count];
            label.FontSize = 0.4f;
        }

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var cell = new Vector2(1f / Columns, 1f / Rows);
        for (var i = 0; i < Columns * Rows; i++)
        {
            var element = new SceneObject("Label", canvas.Transform);
            var rect = element.AddComponent<RectTransform>();
            var min = new Vector2(i % Columns, i / Columns) * cell;
            rect.AnchorMin = min;
            rect.AnchorMax = min + cell;
            rect.SizeDelta = new Vector2(-12f, -12f);
            var text = element.AddComponent<Text>();
            text.Value = _texts[(i * 7) % _texts.Count];
            text.FontSize = 40f;
            text.Wrap = i % 2 == 0;
            text.Color = Color.White;
            _labels.Add(text);
        }
    }
}
