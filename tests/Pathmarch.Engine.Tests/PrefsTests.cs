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
    [InlineData("{\"ints\": {\"level\": 3}, \"floats\": 5}")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": \"many\"}}")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": 1.5}}")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": 99999999999}}")]
    [InlineData("{\"ints\": {\"level\": 3, \"coins\": null}}")]
    [InlineData("{\"ints\": {\"level\": 3}, \"strings\": {\"name\": 7}}")]
    [InlineData("{\"ints\": {\"level\": 3}, \"floats\": {\"volume\": 1e400}}")]
    [InlineData("{\"ints\": {\"level\": 3, \"level\": 4}}")]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_game_starts_from_defaults(string content)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.PrefsFile, content);

        using var t = new TestWorld(folder.Path);

        Assert.False(Prefs.HasKey("level"), "nothing of a half-read file may be kept");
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
