using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class PrefsTests
{
    /// <summary>A data folder that outlives the worlds made on it, so a second world can read what the first wrote.</summary>
    private sealed class DataFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));

        public DataFolder() => Directory.CreateDirectory(Path);

        public string PrefsFile => System.IO.Path.Combine(Path, PrefsStore.FileName);

        public string[] CorruptFiles() => Directory.GetFiles(Path, PrefsStore.FileName + ".corrupt*");

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>Writes the frame count into a preference from its update, as game code saving progress does.</summary>
    private sealed class FrameSaver : Behaviour
    {
        protected override void OnUpdate() => Prefs.SetInt("frame", Time.FrameCount);
    }

    [Fact]
    public void Values_of_every_kind_survive_into_a_new_world_on_the_same_folder()
    {
        using var folder = new DataFolder();
        using (var first = new TestWorld(folder.Path))
        {
            Prefs.SetInt("coins", 1234);
            Prefs.SetInt("min", int.MinValue);
            Prefs.SetInt("max", int.MaxValue);
            Prefs.SetFloat("volume", 0.1f);
            Prefs.SetFloat("third", 1f / 3f);
            Prefs.SetFloat("huge", float.MaxValue);
            Prefs.SetFloat("tiny", float.Epsilon);
            Prefs.SetString("name", "Ünïcode \"quoted\"\nsecond line");
            Prefs.SetString("empty", "");
            first.Step();
        }

        using var second = new TestWorld(folder.Path);
        Assert.Equal(1234, Prefs.GetInt("coins"));
        Assert.Equal(int.MinValue, Prefs.GetInt("min"));
        Assert.Equal(int.MaxValue, Prefs.GetInt("max"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal(1f / 3f, Prefs.GetFloat("third"));
        Assert.Equal(float.MaxValue, Prefs.GetFloat("huge"));
        Assert.Equal(float.Epsilon, Prefs.GetFloat("tiny"));
        Assert.Equal("Ünïcode \"quoted\"\nsecond line", Prefs.GetString("name"));
        Assert.True(Prefs.HasKey("empty"));
        Assert.Equal("", Prefs.GetString("empty", "default"));
        Assert.False(second.Log.Contains("Preferences"));
    }

    [Fact]
    public void Values_set_during_a_frame_are_on_disk_when_that_frame_ends()
    {
        using var t = new TestWorld();
        new SceneObject("saver").AddComponent<FrameSaver>();
        var file = Path.Combine(t.DataFolder, PrefsStore.FileName);
        Assert.False(File.Exists(file));

        for (var frame = 1; frame <= 3; frame++)
        {
            t.Step();
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal(frame, json.RootElement.GetProperty("ints").GetProperty("frame").GetInt32());
        }

        Assert.Empty(Directory.GetFiles(t.DataFolder, PrefsStore.FileName + ".tmp*"));
    }

    [Fact]
    public void Values_saved_on_exit_without_a_frame_are_kept()
    {
        using var folder = new DataFolder();
        using (new TestWorld(folder.Path))
        {
            Prefs.SetString("language", "fr");
        }

        using var second = new TestWorld(folder.Path);
        Assert.Equal("fr", Prefs.GetString("language"));
    }

    [Theory]
    [InlineData("not json at all {")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"level\": 3}")]
    [InlineData("\"just text\"")]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_game_starts_from_defaults(string content)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.PrefsFile, content);

        using var t = new TestWorld(folder.Path);

        Assert.False(Prefs.HasKey("level"), "nothing of a file that does not parse may be kept");
        Assert.Equal(-1, Prefs.GetInt("level", -1));
        Assert.False(File.Exists(folder.PrefsFile));
        var aside = Assert.Single(folder.CorruptFiles());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(t.Log.Contains(aside, LogLevel.Warning), "the warning names where the file went");

        Prefs.SetInt("level", 1);
        t.Step();
        using var json = JsonDocument.Parse(File.ReadAllText(folder.PrefsFile));
        Assert.Equal(1, json.RootElement.GetProperty("ints").GetProperty("level").GetInt32());
    }

    [Theory]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": \"many\"}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": 1.5}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": 99999999999}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": null}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": [1]}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": 1, \"coins\": 2}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": 1}, \"strings\": {\"coins\": \"1\"}}", "coins")]
    [InlineData("{\"ints\": {\"level\": 3}, \"strings\": {\"name\": 7}}", "name")]
    [InlineData("{\"ints\": {\"level\": 3}, \"strings\": {\"name\": \"\\ud800\"}}", "name")]
    [InlineData("{\"ints\": {\"level\": 3}, \"floats\": {\"volume\": 1e400}}", "volume")]
    [InlineData("{\"ints\": {\"level\": 3}, \"floats\": {\"volume\": true}}", "volume")]
    [InlineData("{\"ints\": {\"level\": 3}, \"floats\": 5}", "floats")]
    [InlineData("{\"ints\": {\"level\": 3}, \"extra\": {\"a\": 1}}", "extra")]
    public void One_unreadable_value_is_set_aside_by_name_and_every_other_key_is_kept(string content, string refused)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.PrefsFile, content);

        using var t = new TestWorld(folder.Path);

        Assert.Equal(3, Prefs.GetInt("level"));
        Assert.False(Prefs.HasKey(refused));
        Assert.Equal(1, t.Log.Count($"'{refused}'", LogLevel.Warning));
        var aside = Assert.Single(folder.CorruptFiles());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(t.Log.Contains(aside, LogLevel.Warning), "the warning names where the file as it was is kept");

        t.Step();
        using var json = JsonDocument.Parse(File.ReadAllText(folder.PrefsFile));
        Assert.Equal(3, json.RootElement.GetProperty("ints").GetProperty("level").GetInt32());
        foreach (var section in json.RootElement.EnumerateObject())
        {
            Assert.Equal(JsonValueKind.Object, section.Value.ValueKind);
            Assert.False(section.Value.TryGetProperty(refused, out _), $"'{refused}' is written again in '{section.Name}'");
        }
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.PrefsFile, "{\"ints\": {\"level\": 3}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var t = new TestWorld(folder.Path);

        Assert.Equal(3, Prefs.GetInt("level"));
        Assert.Empty(folder.CorruptFiles());
    }

    [Fact]
    public void A_directory_in_place_of_the_file_is_moved_aside_whole_and_saving_works()
    {
        using var folder = new DataFolder();
        Directory.CreateDirectory(folder.PrefsFile);
        File.WriteAllText(Path.Combine(folder.PrefsFile, "keep.txt"), "mine");

        using var t = new TestWorld(folder.Path);

        Assert.False(Prefs.HasKey("level"));
        var aside = folder.PrefsFile + ".corrupt";
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.True(t.Log.Contains("directory", LogLevel.Warning));
        Assert.True(t.Log.Contains(aside, LogLevel.Warning));

        Prefs.SetInt("level", 2);
        t.Step();
        Assert.Contains("\"level\": 2", File.ReadAllText(folder.PrefsFile), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    public void A_pipe_or_device_in_place_of_the_file_is_never_opened_and_is_moved_aside(string kind)
    {
        using var folder = new DataFolder();
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", folder.PrefsFile);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            File.CreateSymbolicLink(folder.PrefsFile, "/dev/zero");
        }

        using var t = new TestWorld(folder.Path);

        Assert.False(Prefs.HasKey("level"));
        Assert.True(t.Log.Contains("pipe or device", LogLevel.Warning));
        Assert.True(t.Log.Contains(folder.PrefsFile + ".corrupt", LogLevel.Warning));
        Prefs.SetInt("level", 2);
        t.Step();
        Assert.Contains("\"level\": 2", File.ReadAllText(folder.PrefsFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_above_the_size_limit_is_moved_aside_unread()
    {
        using var folder = new DataFolder();
        var huge = "{\"ints\": {\"level\": 3}, \"strings\": {\"padding\": \"" + new string('x', PrefsStore.MaxFileBytes) + "\"}}";
        File.WriteAllText(folder.PrefsFile, huge);

        using var t = new TestWorld(folder.Path);

        Assert.False(Prefs.HasKey("level"));
        var aside = Assert.Single(folder.CorruptFiles());
        Assert.Equal(huge.Length, new FileInfo(aside).Length);
        Assert.True(t.Log.Contains("bytes", LogLevel.Warning));
        Assert.True(t.Log.Contains(aside, LogLevel.Warning));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.PrefsFile, "first garbage");
        new TestWorld(folder.Path).Dispose();
        File.WriteAllText(folder.PrefsFile, "second garbage");
        new TestWorld(folder.Path).Dispose();

        var contents = folder.CorruptFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "first garbage", "second garbage" }, contents);
    }

    /// <summary>The real file system, except that reads can be refused as a locked file's are and writes and copies can fail as on a full disk.</summary>
    private sealed class TroubledFiles : PrefsFileSystem
    {
        public bool ReadRefused { get; set; }

        public bool DiskFull { get; set; }

        public bool CopyRefused { get; set; }

        public int Writes { get; private set; }

        public override byte[] Read(string path, int maxBytes)
            => ReadRefused ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.Read(path, maxBytes);

        public override void Copy(string source, string destination)
        {
            if (CopyRefused)
            {
                throw new IOException("No space left on device");
            }

            base.Copy(source, destination);
        }

        public override void Write(string path, string text)
        {
            Writes++;
            if (DiskFull)
            {
                File.WriteAllText(path, text[..(text.Length / 2)]);
                throw new IOException("No space left on device");
            }

            base.Write(path, text);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_as_it_is_and_never_saved_over()
    {
        using var folder = new DataFolder();
        const string content = "{\"ints\": {\"level\": 3}}";
        File.WriteAllText(folder.PrefsFile, content);
        using var t = new TestWorld();
        var files = new TroubledFiles { ReadRefused = true };

        var store = new PrefsStore(folder.PrefsFile, t.Log, files);

        Assert.Equal(PrefsSaveState.Off, store.SaveState);
        Assert.False(store.HasKey("level"));
        Assert.Equal(1, t.Log.Count(folder.PrefsFile, LogLevel.Warning));
        Assert.True(t.Log.Contains("could not be opened", LogLevel.Warning));
        store.SetInt("level", 9);
        store.FlushIfDirty();
        Assert.Equal(0, files.Writes);
        Assert.Equal(content, File.ReadAllText(folder.PrefsFile));
        Assert.Empty(folder.CorruptFiles());
        Assert.Equal(9, store.GetInt("level"));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_full_disk_keeps_the_values_in_memory_says_so_once_and_saves_them_once_space_is_freed()
    {
        using var folder = new DataFolder();
        using var t = new TestWorld();
        var files = new TroubledFiles { DiskFull = true };
        var store = new PrefsStore(folder.PrefsFile, t.Log, files);
        var states = new List<PrefsSaveState>();
        store.SaveStateChanged.AddListener(states.Add);

        for (var level = 1; level <= 5; level++)
        {
            store.SetInt("level", level);
            store.FlushIfDirty();
        }

        Assert.Equal(PrefsSaveState.Failing, store.SaveState);
        Assert.Equal([PrefsSaveState.Failing], states);
        Assert.Equal(1, t.Log.Count("No space left on device", LogLevel.Error));
        Assert.Equal(5, store.GetInt("level"));
        Assert.False(File.Exists(folder.PrefsFile));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

        files.DiskFull = false;
        store.FlushIfDirty();

        Assert.Equal(PrefsSaveState.Working, store.SaveState);
        Assert.Equal([PrefsSaveState.Failing, PrefsSaveState.Working], states);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, new PrefsStore(folder.PrefsFile, t.Log).GetInt("level"));
    }

    [Fact]
    public void A_save_that_cannot_land_is_retried_on_a_timer_without_a_new_change_and_told_once()
    {
        using var t = new TestWorld();
        var file = Path.Combine(t.DataFolder, PrefsStore.FileName);
        var blocker = file + ".tmp";
        Directory.CreateDirectory(blocker);
        var states = new List<PrefsSaveState>();
        Prefs.SaveStateChanged.AddListener(states.Add);

        Prefs.SetInt("level", 4);
        t.Step(PrefsStore.RetryFrames * 3);

        Assert.Equal(PrefsSaveState.Failing, Prefs.SaveState);
        Assert.Equal([PrefsSaveState.Failing], states);
        Assert.Equal(1, t.Log.Count("could not be saved", LogLevel.Error));
        Assert.False(File.Exists(file));

        Directory.Delete(blocker);
        t.StepUntil(() => File.Exists(file), maxFrames: PrefsStore.RetryFrames + 1);

        Assert.Equal(PrefsSaveState.Working, Prefs.SaveState);
        Assert.Equal([PrefsSaveState.Failing, PrefsSaveState.Working], states);
        Assert.True(t.Log.Contains("saved to", LogLevel.Info));
        Assert.Contains("\"level\": 4", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_failed_during_play_is_tried_again_on_exit()
    {
        using var folder = new DataFolder();
        var blocker = folder.PrefsFile + ".tmp";
        using (var t = new TestWorld(folder.Path))
        {
            Directory.CreateDirectory(blocker);
            Prefs.SetInt("level", 6);
            t.Step();
            Assert.Equal(PrefsSaveState.Failing, Prefs.SaveState);
            Directory.Delete(blocker);
        }

        using var second = new TestWorld(folder.Path);
        Assert.Equal(6, Prefs.GetInt("level"));
    }

    [Fact]
    public void A_file_that_cannot_be_set_aside_is_not_saved_over()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.PrefsFile, "{\"ints\": {\"level\": 3, \"coins\": null}}");
        using var t = new TestWorld();
        var files = new TroubledFiles { CopyRefused = true };

        var store = new PrefsStore(folder.PrefsFile, t.Log, files);
        store.SetInt("level", 4);
        store.FlushIfDirty();

        Assert.Equal(PrefsSaveState.Failing, store.SaveState);
        Assert.Contains("null", File.ReadAllText(folder.PrefsFile), StringComparison.Ordinal);

        Assert.True(t.Log.Contains("kept in place", LogLevel.Warning));
        files.CopyRefused = false;
        store.FlushIfDirty();
        Assert.Equal(PrefsSaveState.Working, store.SaveState);
        Assert.Contains("null", File.ReadAllText(Assert.Single(folder.CorruptFiles())), StringComparison.Ordinal);
        Assert.Equal(4, new PrefsStore(folder.PrefsFile, t.Log).GetInt("level"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_change_what_is_stored()
    {
        using var folder = new DataFolder();
        using (var first = new TestWorld(folder.Path))
        {
            Prefs.SetInt("a", 1);
            Prefs.SetFloat("b", 2f);
            Prefs.SetString("c", "3");
            Assert.True(Prefs.HasKey("a") && Prefs.HasKey("b") && Prefs.HasKey("c"));
            Assert.False(Prefs.HasKey("A"), "keys are case-sensitive");

            Prefs.DeleteKey("b");
            Prefs.DeleteKey("never-set");
            Assert.False(Prefs.HasKey("b"));
            Assert.Equal(9f, Prefs.GetFloat("b", 9f));
            first.Step();
        }

        using (var second = new TestWorld(folder.Path))
        {
            Assert.True(Prefs.HasKey("a") && Prefs.HasKey("c"));
            Assert.False(Prefs.HasKey("b"));
            Prefs.DeleteAll();
            Assert.False(Prefs.HasKey("a") || Prefs.HasKey("c"));
            second.Step();
        }

        using var third = new TestWorld(folder.Path);
        Assert.False(Prefs.HasKey("a") || Prefs.HasKey("c"));
    }

    [Fact]
    public void Setting_a_key_as_another_kind_replaces_it_also_on_disk()
    {
        using var folder = new DataFolder();
        using (var first = new TestWorld(folder.Path))
        {
            Prefs.SetInt("k", 5);
            Prefs.SetString("k", "five");
            Assert.Equal(-1, Prefs.GetInt("k", -1));
            Assert.Equal("five", Prefs.GetString("k"));

            Prefs.SetFloat("k", 5.5f);
            Assert.Equal("none", Prefs.GetString("k", "none"));
            Assert.Equal(5.5f, Prefs.GetFloat("k"));
            first.Step();
        }

        using var second = new TestWorld(folder.Path);
        Assert.Equal(5.5f, Prefs.GetFloat("k"));
        Assert.Equal(-1, Prefs.GetInt("k", -1));
        Assert.Equal("none", Prefs.GetString("k", "none"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_JSON_cannot_hold_is_refused_by_name_and_the_other_values_still_save(float value)
    {
        using var folder = new DataFolder();
        using (var first = new TestWorld(folder.Path))
        {
            Prefs.SetInt("coins", 7);
            var error = Assert.ThrowsAny<ArgumentException>(() => Prefs.SetFloat("volume", value));
            Assert.Contains("volume", error.Message, StringComparison.Ordinal);
            first.Step();
        }

        using var second = new TestWorld(folder.Path);
        Assert.Equal(7, Prefs.GetInt("coins"));
        Assert.False(Prefs.HasKey("volume"));
    }
}
