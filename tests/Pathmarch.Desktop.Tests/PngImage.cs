/*
 * Turns a PNG file into RGBA bytes that tests can index by column and row. Decode walks the
 * chunks, takes size and format from IHDR and gathers the IDAT data; at IEND it passes that data
 * through Inflate and then Unfilter, which builds the image. Unsupported formats, missing chunks
 * and short image data end in an InvalidDataException that names the source.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced, every row filter (none, sub, up,
/// average, Paeth). Anything else is refused with the reason.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Rows from the top without padding, four bytes per pixel, also when the file held only RGB.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel in column <paramref name="x"/> of row <paramref name="row"/>, rows counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int row]
    {
        get
        {
            // In an image 540 wide, column 2 of row 1 starts at (540 + 2) * 4 = 2168. The column
            // must be below Width, as a larger one lands in a later row.
            var i = ((row * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path), path);

    public static PngImage Decode(ReadOnlySpan<byte> file, string source)
    {
        // The length is tested first, because slicing a shorter file would throw.
        if (file.Length < s_signature.Length || !file[..s_signature.Length].SequenceEqual(s_signature))
        {
            throw new InvalidDataException($"{source}: not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // PNG may split one zlib stream over several IDAT chunks, so their data is joined before
        // it is inflated.
        using var compressed = new MemoryStream();
        var at = s_signature.Length;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            var data = file.Slice(at + 8, length);
            // The 12 bytes around the data are length, type and a trailing checksum, which is
            // stepped over. An IHDR at 8 with 13 bytes of data puts the next chunk at 33.
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"{source}: colour type {data[9]} is not RGB or RGBA."),
                    };
                    // With 8 bits per channel, the channel count is also the number of bytes per
                    // pixel, which Unfilter relies on.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException($"{source}: bit depth {data[8]} / interlace {data[12]} is not 8-bit, non-interlaced.");
                    }

                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    return Unfilter(Inflate(compressed), width, height, channels, source);
            }
        }

        throw new InvalidDataException($"{source}: ends before its IEND chunk.");
    }

    private static byte[] Inflate(MemoryStream compressed)
    {
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return raw.ToArray();
    }

    private static PngImage Unfilter(byte[] raw, int width, int height, int channels, string source)
    {
        // Both sizes stay 0 until an IHDR is read; a header that gives a zero or negative size is
        // refused here too.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{source}: has no IHDR chunk before its image data.");
        }

        // Each row is a filter byte followed by stride bytes. An RGB image of 540 by 960 has a
        // stride of 1620 and needs 960 * 1621 = 1556160 bytes; any beyond that are ignored.
        var stride = width * channels;
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException($"{source}: image data is {raw.Length} bytes, expected {height * (stride + 1)}.");
        }

        // Starts as zeros, which is what PNG prescribes for the row above the first. The two
        // buffers swap after each row.
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            var offset = row * (stride + 1);
            var filter = raw[offset];
            for (var i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, already unfiltered, so the loop must
                // run upwards; the first pixel has no left neighbour and uses 0.
                var left = i >= channels ? current[i - channels] : 0;
                var up = previous[i];
                var upLeft = i >= channels ? previous[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{source}: row {row} has unknown filter type {filter}."),
                };
                // The cast keeps the low eight bits, as PNG filters count modulo 256: 200 + 100
                // gives 44.
                current[i] = (byte)(raw[offset + 1 + i] + predictor);
            }

            for (var x = 0; x < width; x++)
            {
                var target = ((row * width) + x) * 4;
                rgba[target] = current[x * channels];
                rgba[target + 1] = current[(x * channels) + 1];
                rgba[target + 2] = current[(x * channels) + 2];
                rgba[target + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, with ties going to a, then b, as the encoder
    /// does. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is
    /// 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
