using System.Text;

namespace BeatRider.Engine;

/// <summary>
/// Reads a file the game did not write itself (a level, a script, a replay, the settings...)
/// up to a limit, and stops there whatever the file is: a device such as /dev/zero reports a
/// length of 0 and never ends, so the length is never trusted, only what was read.
/// </summary>
public static class BoundedFile
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes.</summary>
    /// <exception cref="InvalidDataException">The file holds more than <paramref name="maxBytes"/>; reading stopped there.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        return ReadAll(file, maxBytes);
    }

    /// <summary>A stream's bytes up to the limit (one byte more proves it too long).</summary>
    /// <exception cref="InvalidDataException">The stream holds more than <paramref name="maxBytes"/>.</exception>
    public static byte[] ReadAll(Stream stream, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (stream.CanSeek && ReadAsLong(stream, maxBytes) is { } whole) return whole;
        // A small start: most files are far below their limit, and a device that never ends costs only the limit.
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) throw TooLarge(maxBytes);
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>
    /// A file that says its length is read into one array of that length (a song's file is tens of
    /// megabytes, which doubling from a small start would allocate three times over); null when
    /// it is over the limit or turns out to be longer than it said, which the bounded reading then meets.
    /// </summary>
    static byte[]? ReadAsLong(Stream stream, int maxBytes)
    {
        long start = stream.Position, left = stream.Length - start;
        if (left <= 0 || left > maxBytes) return null;
        var buffer = new byte[left];
        int length = 0, read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length == buffer.Length && stream.ReadByte() < 0) return buffer;
        stream.Position = start;
        return null;
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is skipped).</summary>
    /// <exception cref="InvalidDataException">The file holds more than <paramref name="maxBytes"/>, or is not UTF-8 text (the message gives the first bad byte).</exception>
    public static string ReadAllText(string path, int maxBytes) => Utf8Text(ReadAllBytes(path, maxBytes));

    /// <summary>Bytes as UTF-8 text (a byte-order mark is skipped); bytes that are no UTF-8 are refused, never replaced.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8 text.</exception>
    public static string Utf8Text(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(StrictUtf8Preamble)) bytes = bytes[StrictUtf8Preamble.Length..];
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"the file is not UTF-8 text (a bad byte at {e.Index})", e);
        }
    }

    static InvalidDataException TooLarge(int maxBytes) =>
        new($"the file is too long: more than {maxBytes} bytes, the most this kind of file may have; it was read no further");

    static ReadOnlySpan<byte> StrictUtf8Preamble => [0xEF, 0xBB, 0xBF];
}
