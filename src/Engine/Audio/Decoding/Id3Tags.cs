/*
 * Finds the names in an MP3's tags and the byte range left for audio once the tags are cut off.
 * Read handles the ID3v2 tag at the front first and the 128-byte ID3v1 tag at the end second,
 * which only fills in what is still null. ReadFrames walks the front tag, and Text decodes the
 * frames it picks. Read moves the stream and leaves it at 0, not at AudioStart.
 */
using System.Text;

namespace BeatRider.Engine;

/// <summary>Title and artist from an MP3's ID3v2 tag (versions 2.2 to 2.4) or, failing that, its ID3v1 tag; and where the audio lies between them.</summary>
readonly record struct Id3Tags(string? Title, string? Artist, long AudioStart, long AudioEnd)
{
    const int MaxTagBytes = 1 << 20; // covers art, which can be large, is skipped, not read

    public static Id3Tags Read(Stream stream)
    {
        string? title = null, artist = null;
        long start = 0, end = stream.Length;
        Span<byte> head = stackalloc byte[10];
        stream.Position = 0;
        if (AudioFormats.ReadUpTo(stream, head) == 10 && head.StartsWith("ID3"u8))
        {
            int version = head[3];
            int size = Syncsafe(head[6..]);
            // The size leaves out the 10-byte header and, when flag 0x10 is set, a footer of
            // another 10 bytes. The full size counts here even if less is read below.
            start = 10 + size + ((head[5] & 0x10) != 0 ? 10 : 0);
            var tag = new byte[Math.Min(size, MaxTagBytes)];
            int got = AudioFormats.ReadUpTo(stream, tag);
            if ((head[5] & 0x80) == 0) // unsynchronised tags are rare; their frames are left unread
                ReadFrames(tag.AsSpan(0, got), version, ref title, ref artist);
        }
        // Requires 128 bytes beyond the front tag, so the two tags cannot overlap.
        if (end - start >= 128)
        {
            var v1 = new byte[128];
            stream.Position = end - 128;
            if (AudioFormats.ReadUpTo(stream, v1) == 128 && v1.AsSpan().StartsWith("TAG"u8))
            {
                // Cut off even when both names are already known, so the tag is not taken for
                // audio.
                end -= 128;
                title ??= Latin1(v1.AsSpan(3, 30));
                artist ??= Latin1(v1.AsSpan(33, 30));
            }
        }
        stream.Position = 0;
        return new Id3Tags(title, artist, start, end);
    }

    static void ReadFrames(ReadOnlySpan<byte> tag, int version, ref string? title, ref string? artist)
    {
        // Version 2.2 has a 3-byte id and a 3-byte size; later ones have 4 and 4 plus 2 flag
        // bytes.
        int idLength = version == 2 ? 3 : 4, headerLength = version == 2 ? 6 : 10;
        for (int at = 0; at + headerLength <= tag.Length;)
        {
            var id = tag.Slice(at, idLength);
            if (id[0] == 0) break; // padding
            int size = version switch
            {
                2 => tag[at + 3] << 16 | tag[at + 4] << 8 | tag[at + 5],
                3 => tag[at + 4] << 24 | tag[at + 5] << 16 | tag[at + 6] << 8 | tag[at + 7],
                _ => Syncsafe(tag[(at + 4)..]),
            };
            // A version 2.3 size with its top bit set comes out negative. Either way the walk
            // stops and keeps what it found.
            if (size < 0 || size > tag.Length - at - headerLength) break;
            var body = tag.Slice(at + headerLength, size);
            if (id.SequenceEqual("TIT2"u8) || id.SequenceEqual("TT2"u8)) title ??= Text(body);
            else if (id.SequenceEqual("TPE1"u8) || id.SequenceEqual("TP1"u8)) artist ??= Text(body);
            // The header alone moves the position on, so an empty frame cannot stall the loop.
            at += headerLength + size;
        }
    }

    /// <summary>
    /// The first byte names the encoding and the rest is text, so a body under 2 bytes holds none.
    /// </summary>
    static string? Text(ReadOnlySpan<byte> body)
    {
        if (body.Length < 2) return null;
        var text = body[1..];
        string s = body[0] switch
        {
            0 => Encoding.Latin1.GetString(text),
            1 => DecodeUtf16WithBom(text),
            2 => Encoding.BigEndianUnicode.GetString(text),
            _ => Encoding.UTF8.GetString(text),
        };
        int nul = s.IndexOf('\0');
        if (nul >= 0) s = s[..nul]; // several values are separated by NULs: the first is the name
        s = s.Trim();
        return s.Length > 0 ? s : null;
    }

    static string DecodeUtf16WithBom(ReadOnlySpan<byte> text)
    {
        if (text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(text[2..]);
        if (text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE) return Encoding.Unicode.GetString(text[2..]);
        // Without a byte order mark, little-endian is assumed.
        return Encoding.Unicode.GetString(text);
    }

    static string? Latin1(ReadOnlySpan<byte> field)
    {
        string s = Encoding.Latin1.GetString(field).TrimEnd('\0', ' ');
        int nul = s.IndexOf('\0');
        if (nul >= 0) s = s[..nul];
        return s.Length > 0 ? s.Trim() : null;
    }

    /// <summary>
    /// Each byte carries 7 bits, so 00 00 02 01 is 2 * 128 + 1 = 257, not 513. The result has at
    /// most 28 bits and is never negative.
    /// </summary>
    public static int Syncsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);
}
