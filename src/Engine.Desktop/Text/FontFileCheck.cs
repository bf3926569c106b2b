/*
 * Walks a font file's bytes and returns the first fault found as a sentence fragment for a log
 * message, or null when there is none. Problem wraps the bytes in a Reader, whose Check goes from
 * the table directory to the single tables and then to each glyph. Faults come back in two ways,
 * as Check's return value or as a FormatException thrown deeper down, and Problem turns both into
 * the same kind of string. The order in Check matters, because the glyph checks use the glyph
 * count, offset format, loca and glyf stored before them.
 */
using System.Buffers.Binary;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Reads a TrueType file's structure before raylib's native rasteriser sees it: that loader
/// trusts every offset in the file, so a damaged or cut file would read past its end and take
/// the process down. Checks the table directory, the tables the rasteriser uses (head, maxp,
/// hhea, hmtx, loca, cmap) and every glyph outline in glyf, composites included (no loops).
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// A composite at depth 0 to 7 may have its parts read; one reached at depth 8 is refused,
    /// which is what ends a loop.
    /// </summary>
    const int MaxCompositeDepth = 8;

    /// <summary>What is wrong with the file; null when the rasteriser can read it safely.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        // Only FormatException becomes a message, so code below must report bad data with that
        // type; any other exception reaches the caller.
        try { return new Reader(data).Check(); }
        catch (FormatException e) { return e.Message; }
    }

    /// <summary>
    /// A ref struct because it keeps spans over the caller's bytes; nothing is copied out of the
    /// file.
    /// </summary>
    ref struct Reader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> file = data;
        int glyphCount;
        bool[] checkedGlyphs = [];
        ReadOnlySpan<byte> loca, glyf;
        bool longOffsets;

        public string? Check()
        {
            if (file.Length == 0) return "the file is empty";
            uint version = U32(file, 0);
            if (version == 0x4F54544F) return "it holds PostScript (CFF) outlines; only TrueType outlines are drawn";
            if (version != 0x00010000 && version != 0x74727565) return "it is no TrueType font";
            CheckDirectory();
            var head = Table("head", 54);
            if (U32(head, 12) != 0x5F0F3CF5) return "its head table is damaged";
            int locFormat = I16(head, 50);
            if (locFormat is not (0 or 1)) return "its head table names an unknown offset format";
            // Decides how loca is sized here and how Outline reads it later.
            longOffsets = locFormat == 1;
            glyphCount = U16(Table("maxp", 6), 4);
            if (glyphCount == 0) return "it holds no glyphs";
            int metrics = U16(Table("hhea", 36), 34);
            if (metrics == 0 || metrics > glyphCount) return "its hhea table is damaged";
            // The first metrics entries take 4 bytes and each remaining glyph 2: with 10 glyphs
            // and 4 metrics the table needs 16 + 12 = 28 bytes.
            if (Table("hmtx", 0).Length < 4 * metrics + 2 * (glyphCount - metrics)) return "its hmtx table is cut short";
            // One entry more than there are glyphs, since a glyph ends where the next entry
            // starts: 3 glyphs need 4 entries, 8 bytes short or 16 long.
            loca = Table("loca", (glyphCount + 1) * (longOffsets ? 4 : 2));
            glyf = Table("glyf", 0);
            CheckCharacterMap(Table("cmap", 4));
            checkedGlyphs = new bool[glyphCount];
            for (int g = 0; g < glyphCount; g++) CheckGlyph(g, 0);
            return null;
        }

        /// <summary>A file cut short shows as a table that runs past its end, whichever table it is.</summary>
        readonly void CheckDirectory()
        {
            int count = U16(file, 4);
            // A 12-byte header is followed by 16 bytes for each table; checking the whole
            // directory first keeps the record reads below inside the file.
            if (12 + 16 * count > file.Length) throw new FormatException("its table directory is cut short");
            for (int record = 12; record < 12 + 16 * count; record += 16)
                if ((long)U32(file, record + 8) + U32(file, record + 12) > file.Length)
                    throw new FormatException($"its {System.Text.Encoding.ASCII.GetString(file.Slice(record, 4))} table runs past the end of the file");
        }

        /// <summary>
        /// Finds a table by its four-character tag and returns its bytes; the first record with the
        /// tag wins. It throws when the table is absent or shorter than minimumLength, so callers
        /// may read that many bytes without checking again.
        /// </summary>
        readonly ReadOnlySpan<byte> Table(string tag, int minimumLength)
        {
            int count = U16(file, 4);
            uint wanted = BinaryPrimitives.ReadUInt32BigEndian([(byte)tag[0], (byte)tag[1], (byte)tag[2], (byte)tag[3]]);
            for (int i = 0; i < count; i++)
            {
                int record = 12 + 16 * i;
                if (U32(file, record) != wanted) continue;
                long offset = U32(file, record + 8), length = U32(file, record + 12);
                if (offset + length > file.Length) throw new FormatException($"its {tag} table runs past the end of the file");
                if (length < minimumLength) throw new FormatException($"its {tag} table is cut short");
                return file.Slice((int)offset, (int)length);
            }
            throw new FormatException($"it has no {tag} table");
        }

        /// <summary>The subtables the rasteriser may pick (Unicode ones) must lie inside cmap with their arrays.</summary>
        static void CheckCharacterMap(ReadOnlySpan<byte> cmap)
        {
            int count = U16(cmap, 2);
            Need(cmap, 4 + 8 * count, "cmap");
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                // Other subtables are skipped unread, so damage in them does not reject the font.
                if (!unicode) continue;
                long offset = U32(cmap, 8 + 8 * i);
                if (offset + 4 > cmap.Length) throw new FormatException("its cmap table is damaged");
                // The slice runs to the end of cmap, so the subtable is measured against the whole
                // table and not its own length field.
                CheckSubtable(cmap[(int)offset..]);
                any = true;
            }
            if (!any) throw new FormatException("its cmap table maps no Unicode characters");
        }

        static void CheckSubtable(ReadOnlySpan<byte> sub)
        {
            switch (U16(sub, 0))
            {
                case 0: Need(sub, 6 + 256, "cmap"); break;
                // The header is checked before its count is used: a count of 3 then needs 10 + 6 =
                // 16 bytes.
                case 6: Need(sub, 10, "cmap"); Need(sub, 10 + 2 * U16(sub, 8), "cmap"); break;
                case 4:
                    Need(sub, 14, "cmap");
                    int segments = U16(sub, 6) / 2;
                    // Four arrays of 2 bytes a segment, with 2 spare bytes after the first: 2
                    // segments put them at 14, 20, 24 and 28, ending at 32.
                    int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                    Need(sub, ranges + 2 * segments, "cmap");
                    for (int s = 0; s < segments; s++)
                    {
                        int end = U16(sub, ends + 2 * s), start = U16(sub, starts + 2 * s), range = U16(sub, ranges + 2 * s);
                        // A zero range means the segment uses no glyph array, so there is nothing
                        // more to bound.
                        if (range == 0 || end < start) continue;
                        // The range counts from its own position: with ranges at 28, s = 1, range
                        // = 4 and characters 65 to 70, the last entry is at 28 + 2 + 4 + 10 = 44,
                        // so 46 bytes are needed.
                        long last = ranges + 2 * s + range + 2L * (end - start);
                        Need(sub, last + 2, "cmap");
                    }
                    break;
                case 12 or 13:
                    Need(sub, 16, "cmap");
                    // The 12L keeps a huge 32-bit group count from overflowing the product.
                    Need(sub, 16 + 12L * U32(sub, 12), "cmap");
                    break;
                default: throw new FormatException("its cmap table uses a format the rasteriser cannot read");
            }
        }

        readonly ReadOnlySpan<byte> Outline(int glyph)
        {
            // Short entries hold half the byte offset, so 50 means byte 100. Equal start and end
            // give an empty outline, which CheckGlyph accepts.
            long start = longOffsets ? U32(loca, 4 * glyph) : 2L * U16(loca, 2 * glyph);
            long end = longOffsets ? U32(loca, 4 * glyph + 4) : 2L * U16(loca, 2 * glyph + 2);
            if (end < start || end > glyf.Length) throw new FormatException($"glyph {glyph} lies outside the glyf table");
            return glyf[(int)start..(int)end];
        }

        readonly void CheckGlyph(int glyph, int depth)
        {
            if (checkedGlyphs[glyph]) return; // a part shared by many composites is read once
            var g = Outline(glyph);
            if (g.Length > 0)
            {
                Need(g, 10, "glyf");
                int contours = I16(g, 0);
                if (contours >= 0) CheckSimple(g, contours, glyph);
                else CheckComposite(g, glyph, depth);
            }
            // Marked only after its parts have passed, so a glyph in a loop is still unmarked when
            // met again and the depth limit stops it.
            checkedGlyphs[glyph] = true;
        }

        static void CheckSimple(ReadOnlySpan<byte> g, int contours, int glyph)
        {
            int at = 10;
            Need(g, at + 2 * contours + 2, "glyf");
            int points = 0;
            for (int c = 0; c < contours; c++)
            {
                int last = U16(g, at + 2 * c) + 1;
                // Each contour gives its last point's index: ends of 4 then 2 make points 5 and
                // last 3, which is refused. An equal value passes.
                if (last < points) throw new FormatException($"glyph {glyph} has its contours out of order");
                points = last;
            }
            at += 2 * contours;
            // A length that leads past the outline is caught by the next Need, in the loop or
            // after it.
            at += 2 + U16(g, at); // instructions
            int xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                Need(g, at + 1, "glyf");
                byte flag = g[at++];
                int repeat = 1;
                if ((flag & 8) != 0) { Need(g, at + 1, "glyf"); repeat += g[at++]; }
                // Each point takes 1, 0 or 2 bytes per axis. A flag of 8 followed by 3 covers 4
                // points and adds 8 bytes to both x and y.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            Need(g, (long)at + xBytes + yBytes, "glyf");
        }

        readonly void CheckComposite(ReadOnlySpan<byte> g, int glyph, int depth)
        {
            if (depth >= MaxCompositeDepth) throw new FormatException($"glyph {glyph} is built of itself");
            int at = 10;
            while (true)
            {
                Need(g, at + 4, "glyf");
                int flags = U16(g, at), part = U16(g, at + 2);
                if (part >= glyphCount) throw new FormatException($"glyph {glyph} is built of a glyph the font lacks");
                // Flags set the record's size: 0x29 at byte 10 takes 4 + 4 + 2 bytes, and its 0x20
                // bit says another record follows at 20.
                at += 4 + ((flags & 1) != 0 ? 4 : 2);
                at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                Need(g, at, "glyf");
                CheckGlyph(part, depth + 1);
                if ((flags & 0x20) == 0) return;
            }
        }

        /// <summary>
        /// Takes a long so that callers can pass sums too large for an int and have them refused
        /// here.
        /// </summary>
        static void Need(ReadOnlySpan<byte> span, long length, string table)
        {
            if (length > span.Length) throw new FormatException($"its {table} table is cut short or damaged");
        }

        static uint U32(ReadOnlySpan<byte> s, int at) { Need(s, at + 4L, "font"); return BinaryPrimitives.ReadUInt32BigEndian(s[at..]); }
        static int U16(ReadOnlySpan<byte> s, int at) { Need(s, at + 2L, "font"); return BinaryPrimitives.ReadUInt16BigEndian(s[at..]); }
        static int I16(ReadOnlySpan<byte> s, int at) { Need(s, at + 2L, "font"); return BinaryPrimitives.ReadInt16BigEndian(s[at..]); }
    }
}
