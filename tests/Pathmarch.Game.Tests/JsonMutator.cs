using System.Text;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Makes broken copies of a data file for fuzzing its reader, the same ones for the same seed: flipped bits, cut ends,
/// inserted and deleted bytes, values swapped for other kinds, huge numbers, deep nesting, NULs and bytes that are not
/// UTF-8. Each copy carries one to three such faults.
/// </summary>
internal static class JsonMutator
{
    private static readonly string[] s_values =
    [
        "null", "true", "\"\"", "\"x\"", "[]", "{}", "[1, 2]", "{ \"x\": 1 }", "0", "-1", "1.5", "2147483648", "-2147483649",
        "1e999", "-1e999", "1e-400", "99999999999999999999999", "\"\\uD800\"", "\"\\u0000\"", "\"#GGGGGG\"", "NaN", "Infinity",
    ];

    private static readonly byte[][] s_bytes =
    [
        [0], [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0xEF, 0xBB, 0xBF], [(byte)'"'], [(byte)'{'], [(byte)']'],
        [(byte)','], [(byte)'/', (byte)'/'], [(byte)'/', (byte)'*'], [(byte)'\\'],
    ];

    public static byte[] Mutate(byte[] original, int seed)
    {
        var random = new Random(seed);
        var bytes = new List<byte>(original);
        var faults = random.Next(1, 4);
        for (var i = 0; i < faults && bytes.Count > 0; i++)
        {
            Apply(bytes, random);
        }

        return bytes.ToArray();
    }

    private static void Apply(List<byte> bytes, Random random)
    {
        var at = random.Next(bytes.Count);
        switch (random.Next(9))
        {
            case 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 2:
                bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                break;
            case 3:
                bytes.InsertRange(at, s_bytes[random.Next(s_bytes.Length)]);
                break;
            case 4:
                ReplaceValue(bytes, random, s_values[random.Next(s_values.Length)]);
                break;
            case 5:
                var depth = random.Next(10, 2000);
                ReplaceValue(bytes, random, new string('[', depth) + new string(']', depth));
                break;
            case 6:
                ReplaceValue(bytes, random, new string('7', random.Next(20, 400)));
                break;
            case 7:
                var span = Math.Min(random.Next(1, 200), bytes.Count - at);
                bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, span));
                break;
            default:
                ReplaceValue(bytes, random, "\"" + new string('w', random.Next(1, 5000)) + "\"");
                break;
        }
    }

    /// <summary>Replaces the value after a randomly chosen ':' (up to the next ',', '}' or ']') with <paramref name="value"/>.</summary>
    private static void ReplaceValue(List<byte> bytes, Random random, string value)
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
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'}' or (byte)']'))
        {
            end++;
        }

        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(" " + value));
    }
}
