using System.Text;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

/// <summary>
/// Thousands of damaged copies of a good preferences file, made from a fixed seed so that a failure can be
/// replayed by its number: each is read or refused with a warning that names the file, nothing escapes, and
/// a save afterwards always leaves a file that reads back clean. The files live in memory, so that the
/// reader, not the disk, sets the pace.
/// </summary>
public class PrefsFuzzTests
{
    /// <summary>Files held in memory, by path.</summary>
    private sealed class MemoryFiles : PrefsFileSystem
    {
        public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

        public override long? FileLength(string path) => Files.TryGetValue(path, out var bytes) ? bytes.Length : null;

        public override bool IsDirectory(string path) => false;

        public override bool Exists(string path) => Files.ContainsKey(path);

        public override byte[] Read(string path, int maxBytes) => Files[path];

        public override void Write(string path, string text) => Files[path] = Encoding.UTF8.GetBytes(text);

        public override void Replace(string source, string destination)
        {
            Files[destination] = Files[source];
            Files.Remove(source);
        }

        public override void Move(string source, string destination) => Replace(source, destination);

        public override void Copy(string source, string destination) => Files[destination] = Files[source];

        public override void Delete(string path) => Files.Remove(path);
    }

    private const int Cases = 3000;

    private static readonly string[] s_swaps =
    [
        "null", "\"text\"", "1.5", "1e400", "-1e400", "[]", "{}", "true", "99999999999", "-0", "\"\\ud800\"",
        "\"\\u0000\"", new string('9', 400), "{\"ints\": {}}", "[[[[[[[[", "\"", "", ",", ":",
    ];

    private static string GoodFile()
    {
        using var t = new TestWorld();
        Prefs.SetInt("Current Level", 2);
        Prefs.SetInt("Coins", 1234);
        Prefs.SetInt("min", int.MinValue);
        Prefs.SetFloat("volume", 0.75f);
        Prefs.SetFloat("tiny", float.Epsilon);
        Prefs.SetString("language", "fr");
        Prefs.SetString("name", "Ünïcode \"quoted\"\nsecond line");
        t.Step();
        return File.ReadAllText(Path.Combine(t.DataFolder, PrefsStore.FileName));
    }

    [Fact]
    public void Every_damaged_file_is_read_or_refused_by_name_and_the_next_save_is_clean()
    {
        var good = Encoding.UTF8.GetBytes(GoodFile());
        var random = new Random(20261223);
        using var t = new TestWorld();
        var path = Path.Combine(t.DataFolder, PrefsStore.FileName);
        var files = new MemoryFiles();
        var outcomes = new int[3];

        for (var n = 0; n < Cases; n++)
        {
            var damaged = Damage(good, random);
            files.Files.Clear();
            files.Files[path] = damaged;
            t.Log.ClearCapture();
            PrefsStore store;
            try
            {
                store = new PrefsStore(path, t.Log, files);
                outcomes[!files.Exists(path) ? 0 : files.Exists(path + ".corrupt") ? 1 : 2]++;
                store.SetInt("fuzz", n);
                store.FlushIfDirty();
            }
            catch (Exception exception)
            {
                Assert.Fail($"Case {n} ({Encoding.UTF8.GetString(damaged)}) threw {exception}");
                return;
            }

            foreach (var entry in t.Log.Entries)
            {
                Assert.True(entry.Level == LogLevel.Warning && entry.Message.Contains(path, StringComparison.Ordinal) && entry.Message.Contains("could not", StringComparison.Ordinal), $"Case {n}: '{entry.Message}'");
            }

            Assert.Equal(PrefsSaveState.Working, store.SaveState);
            t.Log.ClearCapture();
            var reread = new PrefsStore(path, t.Log, files);
            Assert.Equal(n, reread.GetInt("fuzz"));
            Assert.True(t.Log.Entries.Count == 0, $"Case {n}: the saved file did not read back clean");
        }

        Assert.All(outcomes, count => Assert.True(count > Cases / 20, $"refused whole, set aside in part, read whole: {string.Join(", ", outcomes)}"));
    }

    private static byte[] Damage(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        var edits = random.Next(4) == 0 ? 3 : 1;
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(12))
            {
                case 0 when bytes.Count > 0:
                    at = Math.Min(at, bytes.Count - 1);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    bytes.InsertRange(at, RandomBytes(random, random.Next(1, 8)));
                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 20), bytes.Count - at));
                    break;
                case 4 or 9 or 10 or 11:
                    SwapValue(bytes, random);
                    break;
                case 5:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(Nesting(random)));
                    break;
                case 6:
                    bytes.Insert(at, 0);
                    break;
                case 7:
                    bytes.InsertRange(at, random.Next(2) == 0 ? [0xC3, 0x28] : [0xFF, 0xFE]);
                    break;
                case 8:
                    var length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>Replaces the value after a random colon with another kind of value.</summary>
    private static void SwapValue(List<byte> bytes, Random random)
    {
        var colons = new List<int>();
        for (var i = 0; i < bytes.Count; i++)
        {
            if (bytes[i] == (byte)':')
            {
                colons.Add(i);
            }
        }

        if (colons.Count == 0)
        {
            return;
        }

        var start = colons[random.Next(colons.Count)] + 1;
        var end = start;
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'\n' or (byte)'}'))
        {
            end++;
        }

        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(" " + s_swaps[random.Next(s_swaps.Length)]));
    }

    private static string Nesting(Random random)
    {
        var depth = random.Next(10, 5000);
        return random.Next(2) == 0
            ? new string('[', depth) + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
