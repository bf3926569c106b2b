/*
 * Expects FontFileCheck.Problem to return null for the shipped fonts and a message naming the
 * fault for damaged ones. Damages pairs each kind of damage with words the message must contain,
 * and Damage turns the bytes of a good font into that broken form, using Tables to find the places
 * to overwrite. The files on disk are only read.
 */
using System.Buffers.Binary;
using BeatRider.Engine.Desktop;

namespace BeatRider.Desktop.Tests;

/// <summary>Damaged font files are refused before the native rasteriser reads them; the shipped ones pass.</summary>
public class FontFileCheckTests
{
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_pass(string file) =>
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(Fonts, file))));

    /// <summary>
    /// The first string selects the case in Damage; one that matches no case there falls to the
    /// default, which spoils a glyph's points.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "empty" },
        { "random bytes", "no TrueType font" },
        { "cut to 20 KB", "past the end" },
        { "cut before the last glyph", "past the end" },
        { "a glyph offset past glyf", "outside the glyf table" },
        { "a glyph with its points cut", "cut short" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_its_fault(string damage, string said)
    {
        var font = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
        var damaged = Damage(font, damage);
        var problem = FontFileCheck.Problem(damaged);
        Assert.NotNull(problem);
        Assert.Contains(said, problem);
    }

    static byte[] Damage(byte[] font, string damage)
    {
        switch (damage)
        {
            case "empty": return [];
            case "random bytes":
                var noise = new byte[40_000];
                new Random(7).NextBytes(noise);
                return noise;
            // The table directory at the start survives the cut and still describes the tables of
            // the whole file.
            case "cut to 20 KB": return font[..20_000];
            case "cut before the last glyph": return font[..(font.Length - 100)];
            case "a glyph offset past glyf":
            {
                var (loca, _, longOffsets) = Tables(font);
                var copy = (byte[])font.Clone();
                // Overwrites entry 10 of loca, at byte 40 of the table with long offsets or byte
                // 20 with short ones. Half of the uint maximum is 2147483647, which still fits a
                // signed int.
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(loca + 4 * 10), uint.MaxValue / 2);
                else BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(loca + 2 * 10), ushort.MaxValue);
                return copy;
            }
            default:
            {
                // Glyph 'A' told it has a thousand more points than its bytes hold.
                var (loca, glyf, longOffsets) = Tables(font);
                int glyph = 36; // 'A' in DejaVu Sans
                // Short loca entries store half the offset, hence the doubling.
                int start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * glyph)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * glyph));
                var copy = (byte[])font.Clone();
                int contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + start));
                // A simple glyph has a 10-byte header, then a 2-byte end point index for each
                // contour; with two contours the last index is at byte 12. Setting it to 1000
                // claims 1001 points, as the indices start at 0.
                int lastEnd = glyf + start + 10 + 2 * (contours - 1);
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(lastEnd), 1000);
                return copy;
            }
        }
    }

    /// <summary>
    /// The table count is at byte 4 and the 16-byte records start at byte 12, each with its tag
    /// first and its offset 8 bytes in: the second record has them at 28 and 36. A missing table
    /// throws with its tag.
    /// </summary>
    static (int Loca, int Glyf, bool LongOffsets) Tables(byte[] font)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int Find(string tag)
        {
            for (int i = 0; i < count; i++)
                if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                    return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
            throw new InvalidDataException(tag);
        }
        // Byte 50 of head holds the loca format: 1 for 4-byte offsets, 0 for 2-byte ones.
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(Find("head") + 50)) == 1;
        return (Find("loca"), Find("glyf"), longOffsets);
    }
}
