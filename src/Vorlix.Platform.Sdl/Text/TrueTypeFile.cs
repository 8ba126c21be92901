/*
 * Parses a TrueType font held in memory, from a byte array or a mapped file, and answers which
 * glyph a character has, how far it advances and what its outline is. The constructor walks the
 * table directory once and keeps absolute offsets, so each later query reads its values straight
 * from the font bytes. Callers turn a character into a glyph index with GlyphIndex, then pass that
 * index to AdvanceWidth and Outline, whose results are in font units. Outline recurses through
 * AddOutline and AddComposite until it reaches simple glyphs. The fields are set only during
 * construction, so queries share no changing state.
 */
using System.Buffers.Binary;

namespace Vorlix.Platform.Sdl;

/// <summary>One point of a glyph outline in font units; off-curve points are quadratic controls.</summary>
internal readonly record struct OutlinePoint(float X, float Y, bool OnCurve);

/// <summary>
/// The parts of a TrueType (glyf) font that drawing text needs: the character map, the
/// horizontal metrics and the glyph outlines, simple and composite. Managed only, so it may run
/// on any thread; the window's thread never waits for it.
/// </summary>
internal sealed class TrueTypeFile : IDisposable
{
    /// <summary>
    /// Nesting limit for composites, with the requested glyph at depth 0; it ends the recursion
    /// when a composite refers back to itself.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    private readonly ReadOnlyMemory<byte> memory;
    private readonly IDisposable? owner;
    private readonly int glyf;
    private readonly int loca;
    private readonly int hmtx;
    /// <summary>
    /// Offset of the chosen character subtable, not of the cmap table that holds it.
    /// </summary>
    private readonly int cmap;
    private readonly bool longOffsets;
    private readonly int numGlyphs;
    /// <summary>
    /// Count of full four-byte entries in hmtx, which may be smaller than the glyph count.
    /// </summary>
    private readonly int numHMetrics;

    public TrueTypeFile(byte[] data)
        : this(data, null)
    {
    }

    /// <summary>
    /// The directory starts after a 12-byte header and has 16-byte records: the tag at 0, the
    /// table's file offset at 8. A missing required table throws InvalidDataException.
    /// </summary>
    private TrueTypeFile(ReadOnlyMemory<byte> memory, IDisposable? owner)
    {
        this.memory = memory;
        this.owner = owner;
        var tables = U16(4);
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + (16 * i);
            found[System.Text.Encoding.ASCII.GetString(Data.Slice(at, 4))] = (int)U32(at + 8);
        }
        int Table(string tag) => found.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"the font has no '{tag}' table");
        var head = Table("head");
        var hhea = Table("hhea");
        glyf = Table("glyf");
        loca = Table("loca");
        hmtx = Table("hmtx");
        cmap = FindUnicodeMap(Table("cmap"));
        UnitsPerEm = U16(head + 18);
        longOffsets = S16(head + 50) != 0;
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        numHMetrics = U16(hhea + 34);
        numGlyphs = U16(Table("maxp") + 4);
    }

    /// <summary>The font file read through a memory map (see <see cref="MappedFile"/>); disposing the font unmaps it.</summary>
    public static TrueTypeFile Open(string path)
    {
        var mapped = MappedFile.Open(path);
        try
        {
            // From here the font owns the mapping. If parsing throws, no font exists to dispose
            // it, so the catch below unmaps the file before rethrowing.
            return new TrueTypeFile(mapped.Memory, mapped);
        }
        catch
        {
            ((IDisposable)mapped).Dispose();
            throw;
        }
    }

    /// <summary>
    /// A span cannot be a field of a class, so it is taken from the memory on each use.
    /// </summary>
    private ReadOnlySpan<byte> Data => memory.Span;

    public void Dispose() => owner?.Dispose();

    public int UnitsPerEm { get; }

    public int Ascent { get; }

    /// <summary>Below the baseline, so negative.</summary>
    public int Descent { get; }

    /// <summary>0 (the missing glyph) for a character the font lacks.</summary>
    public int GlyphIndex(int codepoint)
    {
        // Format 12 covers all code points through sorted 12-byte groups of first character, last
        // character and first glyph. Any other format here is 4, the only other one FindUnicodeMap
        // accepts.
        var format = U16(cmap);
        if (format == 12)
        {
            var groups = (int)U32(cmap + 12);
            for (int lo = 0, hi = groups - 1; lo <= hi;)
            {
                var mid = (lo + hi) / 2;
                var g = cmap + 16 + (12 * mid);
                if (codepoint < U32(g))
                { hi = mid - 1; }
                else if (codepoint > U32(g + 4))
                { lo = mid + 1; }
                else
                { return (int)(U32(g + 8) + (codepoint - U32(g))); }
            }
            return 0;
        }
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        // The file stores twice the segment count. Four parallel arrays follow (ends, starts,
        // deltas, range offsets), with two padding bytes after the ends.
        var segments = U16(cmap + 6) / 2;
        var ends = cmap + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var ranges = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            // Segments are sorted by their end, so the first one ending at or after the character
            // is the only one that can hold it; if it starts later, the character is in a gap.
            if (codepoint > U16(ends + (2 * s)))
            {
                continue;
            }
            var start = U16(starts + (2 * s));
            if (codepoint < start)
            {
                return 0;
            }
            var delta = U16(deltas + (2 * s));
            var rangeAt = ranges + (2 * s);
            var offset = U16(rangeAt);
            if (offset == 0)
            {
                // The delta wraps at 16 bits, which lets it act as negative: character 65 with
                // delta 65507 gives 65572, masked to glyph 36.
                return (codepoint + delta) & 0xFFFF;
            }
            // The range offset counts from its own position in the file, hence rangeAt in the sum.
            var glyph = U16(rangeAt + offset + (2 * (codepoint - start)));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Glyphs past the last full entry share its advance: with 3 entries, glyph 10 reads entry 2.
    /// </summary>
    public int AdvanceWidth(int glyph) => U16(hmtx + (4 * Math.Min(glyph, numHMetrics - 1)));

    /// <summary>The glyph's closed contours, each a list of points; empty for a blank glyph.</summary>
    public List<List<OutlinePoint>> Outline(int glyph)
    {
        var contours = new List<List<OutlinePoint>>();
        AddOutline(glyph, 1f, 0f, 0f, 1f, 0f, 0f, contours, 0);
        return contours;
    }

    private void AddOutline(int glyph, float a, float b, float c, float d, float dx, float dy, List<List<OutlinePoint>> into, int depth)
    {
        if (glyph < 0 || glyph >= numGlyphs || depth > MaxCompositeDepth)
        {
            return;
        }
        // A glyph's data ends where the next one's begins. Short offsets are stored halved, so
        // they are doubled here; equal offsets mean a blank glyph.
        var (start, end) = longOffsets
            ? ((int)U32(loca + (4 * glyph)), (int)U32(loca + (4 * glyph) + 4))
            : (U16(loca + (2 * glyph)) * 2, U16(loca + (2 * glyph) + 2) * 2);
        if (end <= start)
        {
            return;
        }
        var at = glyf + start;
        var count = S16(at);
        // A negative contour count marks a composite. Its components start after the 10-byte glyph
        // header.
        if (count >= 0)
        {
            foreach (var contour in SimpleOutline(at, count))
            {
                into.Add(contour.ConvertAll(p => new OutlinePoint((a * p.X) + (c * p.Y) + dx, (b * p.X) + (d * p.Y) + dy, p.OnCurve)));
            }
            return;
        }
        AddComposite(at + 10, a, b, c, d, dx, dy, into, depth);
    }

    private void AddComposite(int at, float a, float b, float c, float d, float dx, float dy, List<List<OutlinePoint>> into, int depth)
    {
        const int ArgsAreWords = 0x1, ArgsAreXy = 0x2, HasScale = 0x8, MoreComponents = 0x20, HasXyScale = 0x40, HasTwoByTwo = 0x80;
        int flags;
        do
        {
            flags = U16(at);
            var component = U16(at + 2);
            at += 4;
            float x, y;
            if ((flags & ArgsAreWords) != 0)
            { x = S16(at); y = S16(at + 2); at += 4; }
            else
            { x = (sbyte)Data[at]; y = (sbyte)Data[at + 1]; at += 2; }
            if ((flags & ArgsAreXy) == 0)
            {
                // Point-matched placement is rare in text fonts; placing it unshifted keeps the glyph readable.
                x = y = 0;
            }
            float ca = 1, cb = 0, cc = 0, cd = 1;
            if ((flags & HasScale) != 0)
            { ca = cd = F2Dot14(at); at += 2; }
            else if ((flags & HasXyScale) != 0)
            { ca = F2Dot14(at); cd = F2Dot14(at + 2); at += 4; }
            else if ((flags & HasTwoByTwo) != 0)
            { ca = F2Dot14(at); cb = F2Dot14(at + 2); cc = F2Dot14(at + 4); cd = F2Dot14(at + 6); at += 8; }
            // The component's matrix is applied first, then the parent's; the component's shift
            // passes through the parent's matrix only. With parent scale 2 and dx 10, a component
            // of scale 0.5 shifted by 30 gets scale 1 and dx 70.
            AddOutline(component, (a * ca) + (c * cb), (b * ca) + (d * cb), (a * cc) + (c * cd), (b * cc) + (d * cd), (a * x) + (c * y) + dx, (b * x) + (d * y) + dy, into, depth + 1);
        }
        while ((flags & MoreComponents) != 0);
    }

    private List<List<OutlinePoint>> SimpleOutline(int at, int contourCount)
    {
        const int OnCurve = 0x1, XShort = 0x2, YShort = 0x4, Repeat = 0x8, XSame = 0x10, YSame = 0x20;
        var ends = new int[contourCount];
        for (var i = 0; i < contourCount; i++)
        {
            ends[i] = U16(at + 10 + (2 * i));
        }
        var points = contourCount == 0 ? 0 : ends[^1] + 1;
        var p = at + 10 + (2 * contourCount);
        // Skips the hinting instructions: a two-byte length, then that many bytes.
        p += 2 + U16(p);
        var flags = new byte[points];
        var data = Data;
        for (var i = 0; i < points;)
        {
            var f = data[p++];
            flags[i++] = f;
            if ((f & Repeat) != 0)
            {
                // The count byte gives the extra copies, not the total: a count of 3 yields four
                // equal flags.
                for (var r = data[p++]; r > 0 && i < points; r--)
                {
                    flags[i++] = f;
                }
            }
        }
        // All x values precede all y values in the file, so the order of these two calls matters:
        // p is left at the first y.
        var xs = Coordinates(flags, ref p, XShort, XSame);
        var ys = Coordinates(flags, ref p, YShort, YSame);
        var contours = new List<List<OutlinePoint>>(contourCount);
        var first = 0;
        foreach (var end in ends)
        {
            var contour = new List<OutlinePoint>(end - first + 1);
            for (var i = first; i <= end && i < points; i++)
            {
                contour.Add(new OutlinePoint(xs[i], ys[i], (flags[i] & OnCurve) != 0));
            }
            contours.Add(contour);
            first = end + 1;
        }
        return contours;
    }

    /// <summary>
    /// Values are stored as differences from the previous point. With shortBit set, one unsigned
    /// byte follows and sameBit means plus; without it, sameBit means unchanged and no bytes are
    /// read, otherwise a signed word follows. Steps of +50, unchanged and -20 give 50, 50, 30.
    /// </summary>
    private int[] Coordinates(byte[] flags, ref int p, int shortBit, int sameBit)
    {
        var values = new int[flags.Length];
        var data = Data;
        var v = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            var f = flags[i];
            if ((f & shortBit) != 0)
            {
                var step = data[p++];
                v += (f & sameBit) != 0 ? step : -step;
            }
            else if ((f & sameBit) == 0)
            {
                v += S16(p);
                p += 2;
            }
            values[i] = v;
        }
        return values;
    }

    /// <summary>
    /// Takes the first Unicode subtable of format 12, since format 4 stops at 0xFFFF; failing that,
    /// the last one of format 4.
    /// </summary>
    private int FindUnicodeMap(int table)
    {
        var best = -1;
        for (var i = 0; i < U16(table + 2); i++)
        {
            var record = table + 4 + (8 * i);
            var (platform, encoding) = (U16(record), U16(record + 2));
            var sub = table + (int)U32(record + 4);
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (unicode && format == 12)
            {
                return sub;
            }
            if (unicode && format == 4)
            {
                best = sub;
            }
        }
        return best >= 0 ? best : throw new InvalidDataException("the font has no Unicode character map");
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data[at..]);

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(Data[at..]);

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Data[at..]);

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x6000 is 24576 / 16384 = 1.5.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
}
