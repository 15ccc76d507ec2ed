using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class PlatformTests
{
    private static string ReadShared(string path)
    {
        // The world keeps its log open for writing; read it the way a tail would.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Log_lines_reach_the_capture_and_the_log_file_and_the_previous_run_is_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestWorld(folder))
            {
                Log.Info("first run started");
                Log.Warning("first run warned");
                Log.Error("first run failed");
                Assert.True(first.Log.Contains("first run started", LogLevel.Info));
                Assert.True(first.Log.Contains("first run warned", LogLevel.Warning));
                Assert.True(first.Log.Contains("first run failed", LogLevel.Error));
                Assert.False(first.Log.Contains("first run warned", LogLevel.Error));

                var text = ReadShared(Path.Combine(folder, LogBook.FileName));
                Assert.Contains("[info] first run started", text, StringComparison.Ordinal);
                Assert.Contains("[warning] first run warned", text, StringComparison.Ordinal);
                Assert.Contains("[error] first run failed", text, StringComparison.Ordinal);
            }

            using var second = new TestWorld(folder);
            Log.Info("second run started");
            var current = ReadShared(Path.Combine(folder, LogBook.FileName));
            var previous = ReadShared(Path.Combine(folder, LogBook.PreviousFileName));
            Assert.Contains("second run started", current, StringComparison.Ordinal);
            Assert.DoesNotContain("first run", current, StringComparison.Ordinal);
            Assert.Contains("[error] first run failed", previous, StringComparison.Ordinal);
            Assert.DoesNotContain("second run", previous, StringComparison.Ordinal);
            Assert.False(second.Log.Contains("first run"), "the capture belongs to one world");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://example.com/levels?id=3#top", "https://example.com/levels?id=3#top")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/a b", "https://example.com/a%20b")]
    [InlineData("  https://example.com/  ", "https://example.com/")]
    public void OpenUrl_hands_a_web_address_to_the_opener_once_in_normal_form(string url, string opened)
    {
        using var t = new TestWorld();
        Assert.True(App.OpenUrl(url));
        Assert.Equal(new[] { opened }, t.OpenedUrls);
        Assert.False(t.Log.Contains("Refused"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://x")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("http:/broken")]
    [InlineData("http://")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com\n--new-window")]
    [InlineData("")]
    public void OpenUrl_refuses_anything_but_an_absolute_web_address_with_a_warning(string url)
    {
        using var t = new TestWorld();
        Assert.False(App.OpenUrl(url));
        Assert.Empty(t.OpenedUrls);
        Assert.True(t.Log.Contains("Refused to open '" + url + "'", LogLevel.Warning));
    }

    [Fact]
    public void FreeStorageMegabytes_of_the_temporary_folder_is_positive()
    {
        using var t = new TestWorld();
        Assert.True(App.FreeStorageMegabytes(Path.GetTempPath()) > 0);
        Assert.True(App.FreeStorageMegabytes(t.DataFolder) > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IsEditor_follows_development_mode(bool developmentMode)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataFolder = folder, EchoLogToStandardError = false, DevelopmentMode = developmentMode });
            Assert.Equal(developmentMode, App.IsEditor);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        static float[] Draw(int seed)
        {
            using var t = new TestWorld(seed: seed);
            var numbers = new float[64];
            for (var i = 0; i < numbers.Length; i += 2)
            {
                numbers[i] = Rand.Range(0, 1000);
                numbers[i + 1] = Rand.Range(-5f, 5f);
            }

            return numbers;
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    public void Int_Range_covers_min_up_to_but_not_including_max(int min, int max)
    {
        using var t = new TestWorld();
        var seen = new bool[max - min];
        for (var i = 0; i < 2000; i++)
        {
            var value = Rand.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen[value - min] = true;
        }

        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void Int_Range_with_an_empty_span_gives_min()
    {
        using var t = new TestWorld();
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.Equal(5, Rand.Range(5, 2));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(4f, 4f)]
    public void Float_Range_stays_within_its_bounds_and_spans_them(float min, float max)
    {
        using var t = new TestWorld();
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 10_000; i++)
        {
            var value = Rand.Range(min, max);
            Assert.InRange(value, min, max);
            lowest = Math.Min(lowest, value);
            highest = Math.Max(highest, value);
        }

        var span = max - min;
        Assert.True(lowest <= min + (span * 0.01f) && highest >= max - (span * 0.01f), $"draws spanned only [{lowest}, {highest}]");
    }

    [Fact]
    public void A_press_and_release_queued_together_arrive_in_consecutive_frames()
    {
        using var t = new TestWorld();
        var point = new Vector2(100, 200);
        t.Input.Press(point);
        t.Input.Release();

        t.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(point, Input.MousePosition);

        t.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(point, Input.MousePosition);

        t.Step();
        Assert.False(Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Moves_of_a_drag_update_the_pointer_one_per_frame()
    {
        using var t = new TestWorld();
        var path = new[] { new Vector2(10, 10), new Vector2(20, 15), new Vector2(30, 20), new Vector2(40, 25) };
        t.Input.Press(path[0]);
        for (var i = 1; i < path.Length; i++)
        {
            t.Input.Move(path[i]);
        }

        t.Input.Release(new Vector2(50, 30));

        for (var i = 0; i < path.Length; i++)
        {
            t.Step();
            Assert.Equal(path[i], Input.MousePosition);
            Assert.True(Input.GetMouseButton(0));
            Assert.Equal(i == 0, Input.GetMouseButtonDown(0));
        }

        t.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(50, 30), Input.MousePosition);
        Assert.Equal(0, t.Input.PendingCount);
    }

    [Fact]
    public void A_second_press_while_held_is_not_a_new_press()
    {
        using var t = new TestWorld();
        t.Input.Press(new Vector2(1, 1));
        t.Input.Press(new Vector2(2, 2));
        t.Input.Release();

        t.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        t.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(2, 2), Input.MousePosition);
    }

    [Fact]
    public void A_tapped_key_is_down_for_exactly_one_frame()
    {
        using var t = new TestWorld();
        t.Input.TapKey(Key.Space);

        t.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.False(Input.GetKeyDown(Key.Enter));

        t.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Assert.True(Input.GetKeyUp(Key.Space));

        t.Step();
        Assert.False(Input.GetKeyDown(Key.Space) || Input.GetKey(Key.Space) || Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_wrapped_scripted_driver_is_still_the_worlds_script_and_its_events_pass_through()
    {
        var script = new ScriptedInputDriver();
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions
        {
            DataFolder = folder,
            ContentFolder = folder,
            EchoLogToStandardError = false,
            InputDriver = new CountingDriver(new CountingDriver(script)),
        });
        try
        {
            Assert.Same(script, world.Input.Script);
            world.Input.Script!.Press(new Vector2(3, 4));
            world.Step(TestWorld.Frame);
            Assert.True(world.Input.GetMouseButtonDown(0));
            Assert.Equal(new Vector2(3, 4), world.Input.MousePosition);
            Assert.Equal(1, ((CountingDriver)world.Input.Driver).Polls);
        }
        finally
        {
            world.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class CountingDriver(IInputDriver inner) : IInputDriverWrapper
    {
        public IInputDriver Inner => inner;

        public int Polls { get; private set; }

        public void Poll(InputSnapshot snapshot)
        {
            Polls++;
            inner.Poll(snapshot);
        }
    }
}
