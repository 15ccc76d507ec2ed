using System.Buffers.Binary;

namespace Pathmarch.Desktop;

/// <summary>
/// One face of a TrueType or OpenType font file, read in managed code: which codepoints it has a glyph for
/// (its cmap), their advances and the face's vertical metrics. A face of a collection (.ttc/.otc) is copied
/// out into a file of its own, since raylib reads single fonts only. Reading costs one pass over the table
/// directory; lookups read the tables in place and allocate nothing.
/// </summary>
/// <remarks>
/// The answers are what stb_truetype (raylib's rasteriser) sees: the Unicode cmap subtable it prefers and the
/// hhea ascender and descender it scales by. Missing or broken tables make <see cref="Read"/> throw
/// <see cref="InvalidDataException"/> naming the table.
/// </remarks>
internal sealed class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly int _glyphCount;

    private FontFile(string path, int faceIndex, byte[] data)
    {
        Path = path;
        FaceIndex = faceIndex;
        Data = data;
        var head = Table(data, "head");
        var hhea = Table(data, "hhea");
        var maxp = Table(data, "maxp");
        _hmtx = Table(data, "hmtx");
        UnitsPerEm = U16(data, head + 18);
        if (UnitsPerEm == 0)
        {
            throw new InvalidDataException("The font has no units per em in its 'head' table.");
        }

        Ascender = (short)U16(data, hhea + 4);
        Descender = (short)U16(data, hhea + 6);
        _metricCount = U16(data, hhea + 34);
        _glyphCount = U16(data, maxp + 4);
        (_cmap, _cmapFormat) = UnicodeCmap(data, Table(data, "cmap"));
        if (_cmap < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map that can be read (format 4 or 12).");
        }

        FamilyName = ReadFamilyName(data);
    }

    /// <summary>The file the face was read from.</summary>
    public string Path { get; }

    /// <summary>The face's index in its collection (0 for a single font).</summary>
    public int FaceIndex { get; }

    /// <summary>The face as a single-font file, what raylib's loaders are given.</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>The hhea ascender in font units (above the baseline, positive).</summary>
    public int Ascender { get; }

    /// <summary>The hhea descender in font units (below the baseline, negative).</summary>
    public int Descender { get; }

    /// <summary>The family name from the 'name' table, or the file name when it has none.</summary>
    public string FamilyName { get; }

    /// <summary>Ascender minus descender, in ems: the height raylib sizes a font by.</summary>
    public float HeightInEms => (Ascender - Descender) / (float)UnitsPerEm;

    public float AscentInEms => Ascender / (float)UnitsPerEm;

    /// <summary>Reads face <paramref name="faceIndex"/> of the file at <paramref name="path"/>.</summary>
    public static FontFile Read(string path, int faceIndex = 0)
    {
        try
        {
            return ReadFace(path, faceIndex);
        }
        catch (InvalidDataException exception) when (!exception.Message.StartsWith(path, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{path}: {exception.Message}", exception);
        }
    }

    private static FontFile ReadFace(string path, int faceIndex)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == CollectionTag)
        {
            var faces = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
            if (faceIndex < 0 || faceIndex >= faces || bytes.Length < 12 + (4 * faces))
            {
                throw new InvalidDataException($"{path} is a collection of {faces} faces and has no face {faceIndex}.");
            }

            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + (4 * faceIndex)));
            return new FontFile(path, faceIndex, ExtractFace(path, bytes, offset));
        }

        if (bytes.Length < 12)
        {
            throw new InvalidDataException($"{path} is too short to be a font.");
        }

        return new FontFile(path, 0, bytes);
    }

    /// <summary>A short name for the log: the family, the file and the face when it is one of a collection.</summary>
    public string Describe() => FaceIndex == 0 && !IsCollection(Path)
        ? $"{FamilyName} ({Path})"
        : $"{FamilyName} ({Path}, face {FaceIndex})";

    /// <summary>The glyph the face draws <paramref name="codepoint"/> with; 0 (the missing glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }

        var glyph = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        return glyph < _glyphCount ? glyph : 0;
    }

    /// <summary>Whether the face has a real glyph (not the missing-glyph box) for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>The advance of <paramref name="codepoint"/> in ems (the missing glyph's when the face has none).</summary>
    public float AdvanceInEms(int codepoint)
    {
        if (_metricCount == 0)
        {
            return 0f;
        }

        var glyph = Math.Min(GlyphIndex(codepoint), _metricCount - 1);
        return U16(Data, _hmtx + (4 * glyph)) / (float)UnitsPerEm;
    }

    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        var data = Data;
        var segments = U16(data, _cmap + 6) / 2;
        if (segments == 0)
        {
            return 0;
        }

        var ends = _cmap + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        int low = 0, high = segments - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (U16(data, ends + (2 * middle)) < codepoint)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        var start = U16(data, starts + (2 * low));
        if (codepoint < start || codepoint > U16(data, ends + (2 * low)))
        {
            return 0;
        }

        var delta = U16(data, deltas + (2 * low));
        var rangeOffset = U16(data, rangeOffsets + (2 * low));
        if (rangeOffset == 0)
        {
            return (codepoint + delta) & 0xFFFF;
        }

        var at = rangeOffsets + (2 * low) + rangeOffset + (2 * (codepoint - start));
        if (at + 2 > data.Length)
        {
            return 0;
        }

        var glyph = U16(data, at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int codepoint)
    {
        var data = Data;
        var groups = (int)U32(data, _cmap + 12);
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var group = _cmap + 16 + (12 * middle);
            if (codepoint < U32(data, group))
            {
                high = middle - 1;
            }
            else if (codepoint > U32(data, group + 4))
            {
                low = middle + 1;
            }
            else
            {
                return (int)(U32(data, group + 8) + (uint)codepoint - U32(data, group));
            }
        }

        return 0;
    }

    /// <summary>The subtable stb_truetype would read: Microsoft Unicode (full repertoire, then BMP), then Unicode platform.</summary>
    private static (int Offset, int Format) UnicodeCmap(byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        var best = -1;
        var bestFormat = 0;
        var bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            var offset = cmap + (int)U32(data, record + 4);
            if (offset + 2 > data.Length)
            {
                continue;
            }

            var format = U16(data, offset);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, 4 or 6, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                best = offset;
                bestFormat = format;
                bestRank = rank;
            }
        }

        return (best, bestFormat);
    }

    private static int Table(byte[] data, string tag)
    {
        var count = U16(data, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (record + 16 > data.Length)
            {
                break;
            }

            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                var offset = (int)U32(data, record + 8);
                var length = (int)U32(data, record + 12);
                if (offset < 0 || length < 0 || offset + length > data.Length)
                {
                    throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
                }

                return offset;
            }
        }

        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    /// <summary>
    /// A single-font file holding the tables of the face whose table directory starts at <paramref name="offset"/>:
    /// the directory with its offsets rewritten, then each table, four-byte aligned.
    /// </summary>
    private static byte[] ExtractFace(string path, byte[] collection, int offset)
    {
        if (offset < 0 || offset + 12 > collection.Length)
        {
            throw new InvalidDataException($"{path}: a face's table directory lies outside the file.");
        }

        var count = U16(collection, offset + 4);
        var directory = 12 + (16 * count);
        var size = directory;
        for (var i = 0; i < count; i++)
        {
            var record = offset + 12 + (16 * i);
            var tableOffset = U32(collection, record + 8);
            var length = U32(collection, record + 12);
            if (record + 16 > collection.Length || tableOffset + length > (uint)collection.Length)
            {
                throw new InvalidDataException($"{path}: a table of the face lies outside the file.");
            }

            size += (int)((length + 3) & ~3u);
        }

        var face = new byte[size];
        collection.AsSpan(offset, 12).CopyTo(face);
        var at = directory;
        for (var i = 0; i < count; i++)
        {
            var record = offset + 12 + (16 * i);
            var tableOffset = (int)U32(collection, record + 8);
            var length = (int)U32(collection, record + 12);
            var target = 12 + (16 * i);
            collection.AsSpan(record, 16).CopyTo(face.AsSpan(target));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(target + 8), (uint)at);
            collection.AsSpan(tableOffset, length).CopyTo(face.AsSpan(at));
            at += (length + 3) & ~3;
        }

        return face;
    }

    /// <summary>The family name (name id 1), from a Windows Unicode record, else the file name.</summary>
    private string ReadFamilyName(byte[] data)
    {
        try
        {
            var name = Table(data, "name");
            var count = U16(data, name + 2);
            var strings = name + U16(data, name + 4);
            for (var i = 0; i < count; i++)
            {
                var record = name + 6 + (12 * i);
                var platform = U16(data, record);
                var nameId = U16(data, record + 6);
                if (platform == 3 && nameId == 1)
                {
                    var length = U16(data, record + 8);
                    var start = strings + U16(data, record + 10);
                    if (start + length <= data.Length)
                    {
                        return System.Text.Encoding.BigEndianUnicode.GetString(data, start, length);
                    }
                }
            }
        }
        catch (InvalidDataException)
        {
        }

        return System.IO.Path.GetFileNameWithoutExtension(Path);
    }

    private static bool IsCollection(string path)
        => path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    private static int U16(byte[] data, int at)
        => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw new InvalidDataException("The font ends inside a table.");

    private static uint U32(byte[] data, int at)
        => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw new InvalidDataException("The font ends inside a table.");
}
