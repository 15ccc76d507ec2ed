/*
 * Feeds mutated copies of the shipped level files and of the level list to their readers and
 * checks how each copy ends. Both tests hand Fuzz a delegate that reads bytes; Fuzz mutates the
 * original once per seed, counts reads and refusals, and passes a caught LevelFileException to
 * AssertClear. Seeds come from the file's name plus the copy's number, and the failure messages
 * carry them so that one copy can be made again.
 */
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Thousands of broken copies of the shipped level files and level list, the same on every run: each is read or
/// refused with a message that names the file and stays one short line, and no other exception escapes.
/// </summary>
public sealed class LevelFuzzTests
{
    private const int CopiesPerFile = 1500;

    private static string ShippedLevels => Path.Combine(GameHarness.ShippedContentFolder, LevelCatalog.Folder);

    /// <summary>
    /// The level list is left out because it has another reader and its own test; sorting keeps the
    /// order of the cases independent of how the file system lists the folder.
    /// </summary>
    public static TheoryData<string> LevelFiles => new(Directory.GetFiles(ShippedLevels, "*.json")
        .Select(Path.GetFileName)
        .Where(name => name != LevelCatalog.IndexFile)
        .Order()
        .Select(name => name!));

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_broken_copy_of_a_shipped_level_is_read_or_refused_with_a_clear_message(string name)
    {
        var shown = Path.Combine(LevelCatalog.Folder, name);
        var (read, refused) = Fuzz(name, bytes => LevelFileReader.Read(shown, bytes), shown);

        // With 1500 copies this wants at least one read and at least 751 refused. A mutator that
        // spoils everything, or hardly anything, would leave the test proving little.
        Assert.True(read > 0 && refused > CopiesPerFile / 2, $"{read} copies read and {refused} refused: the copies should mostly be broken, some still whole");
    }

    [Fact]
    public void Every_broken_copy_of_the_level_list_is_read_or_refused_with_a_clear_message()
    {
        var shown = Path.Combine(LevelCatalog.Folder, LevelCatalog.IndexFile);
        // ReadIndex gets this list for entries it refuses without throwing. It is shared by all
        // the copies and checked only after the run, so a failure there shows seed 0, not the
        // copy's seed.
        var entries = new List<LevelFileException>();
        Fuzz(LevelCatalog.IndexFile, bytes => LevelCatalog.ReadIndex(LevelFileText.Decode(shown, bytes), shown, entries), shown);

        Assert.All(entries, entry => AssertClear(entry, shown));
    }

    private static (int Read, int Refused) Fuzz(string name, Action<byte[]> reader, string shown)
    {
        var original = File.ReadAllBytes(Path.Combine(ShippedLevels, name));
        var seedBase = StableHash(name);
        int read = 0, refused = 0;
        for (var copy = 0; copy < CopiesPerFile; copy++)
        {
            var seed = seedBase + copy;
            var bytes = JsonMutator.Mutate(original, seed);
            try
            {
                reader(bytes);
                read++;
            }
            catch (LevelFileException exception)
            {
                AssertClear(exception, shown, seed);
                refused++;
            }
            catch (Exception exception)
            {
                Assert.Fail($"The copy of {name} made with seed {seed} let {exception.GetType().Name} escape: {exception.Message}");
            }
        }

        return (read, refused);
    }

    private static void AssertClear(LevelFileException exception, string shown, int seed = 0)
    {
        var message = exception.Message;
        Assert.True(message.StartsWith($"Level file '{shown}' refused: ", StringComparison.Ordinal), $"seed {seed}: {message}");
        Assert.True(message.Length < 400, $"seed {seed}: a message of {message.Length} characters");
        Assert.False(message.Any(char.IsControl), $"seed {seed}: control characters in {message}");
    }

    /// <summary>A seed from the file's name that is the same on every run and machine (string hashes are not).</summary>
    private static int StableHash(string name)
    {
        var hash = 17;
        foreach (var character in name)
        {
            // Overflow is meant to wrap, so unchecked keeps long names from throwing in a checked
            // build. For the name "a" the step gives 17 * 31 + 97 = 624.
            hash = unchecked((hash * 31) + character);
        }

        // Keeping 24 bits makes the seed base non-negative and at most 16,777,215, so adding a
        // copy number up to 1499 cannot overflow.
        return hash & 0xFFFFFF;
    }
}
