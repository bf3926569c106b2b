using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace BeatRider.Engine;

/// <summary>
/// Rendered patterns kept on disk, so a start plays the music it rendered before instead of
/// synthesizing it again. A file is found by a hash of the pattern file's bytes, the
/// synthesizer's version and the build of the engine, so a changed pattern or synthesizer renders
/// anew. A file that is damaged (cut short, altered, another format) is ignored and written again;
/// a cache that cannot be written only costs the time of rendering.
/// </summary>
public sealed class RenderedMusicCache(string folder, Log log)
{
    const uint Magic = 0x434D5242; // "BRMC"
    const int FormatVersion = 1;
    const int HeaderBytes = 4 + 4 + 4 + 4 + 4 + 8 + 8; // magic, format, channels, rate, name bytes, samples, checksum

    /// <summary>The folder the files are kept in.</summary>
    public string Folder { get; } = folder;

    /// <summary>The clip of a pattern file: from the cache when it holds it, else rendered and stored.</summary>
    /// <exception cref="PatternFormatException">The file is not a valid pattern.</exception>
    public AudioClip Load(string patternPath)
    {
        var content = BoundedFile.ReadAllBytes(patternPath, MusicPattern.MaxFileBytes);
        var name = Path.GetFileNameWithoutExtension(patternPath);
        var file = Path.Combine(Folder, $"{name}-{KeyOf(content)}.pcm");
        if (TryRead(file) is { } cached) return cached;

        var clip = Synthesizer.Render(MusicPattern.Parse(content, Path.GetFileName(patternPath))).Clip;
        TryWrite(file, clip);
        return clip;
    }

    /// <summary>Hex of SHA-256 over the synthesizer's version, the engine build and the pattern's bytes.</summary>
    static string KeyOf(byte[] content)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> prefix = stackalloc byte[4 + 16];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, Synthesizer.Version);
        typeof(Synthesizer).Module.ModuleVersionId.TryWriteBytes(prefix[4..]);
        hash.AppendData(prefix);
        hash.AppendData(content);
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
    }

    AudioClip? TryRead(string file)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"music cache: {file} could not be read ({e.Message}); rendering again");
            return null;
        }
        if (Decode(bytes) is { } clip) return clip;
        log.Info($"music cache: {file} is damaged; rendering again");
        return null;
    }

    /// <summary>The clip of a cache file, or null when its header, length or checksum does not hold.</summary>
    internal static AudioClip? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic || BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]) != FormatVersion) return null;
        int channels = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        long count = BinaryPrimitives.ReadInt64LittleEndian(bytes[20..]);
        ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(bytes[28..]);
        var rest = bytes[HeaderBytes..];
        if (channels is not (1 or 2) || rate <= 0 || nameBytes < 0 || count < 0 || count % channels != 0) return null;
        if (rest.Length != nameBytes + count * sizeof(float) || Checksum(rest) != checksum) return null;
        string name;
        try { name = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(rest[..nameBytes]); }
        catch (ArgumentException) { return null; }
        var body = rest[nameBytes..];
        var samples = new float[count];
        if (BitConverter.IsLittleEndian) body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        else for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
        return new AudioClip(name, samples, channels, rate);
    }

    internal static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        var name = System.Text.Encoding.UTF8.GetBytes(clip.Name);
        var bytes = new byte[HeaderBytes + name.Length + samples.Length * sizeof(float)];
        var rest = bytes.AsSpan(HeaderBytes);
        name.CopyTo(rest);
        var body = rest[name.Length..];
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples).CopyTo(body);
        else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples[i]);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), name.Length);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(20), samples.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(28), Checksum(rest));
        return bytes;
    }

    /// <summary>Written whole to a file of its own and then moved into place, so a reader never sees half a file.</summary>
    void TryWrite(string file, AudioClip clip)
    {
        var temporary = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temporary, Encode(clip));
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"music cache: {file} could not be written ({e.Message})");
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* left for the next start to overwrite */ }
        }
    }

    /// <summary>A fast 64-bit checksum (FNV-1a over 8-byte words, then the tail bytes): it tells a damaged file, it is no seal.</summary>
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 1099511628211;
        ulong h = 14695981039346656037;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ (BitConverter.IsLittleEndian ? w : BinaryPrimitives.ReverseEndianness(w))) * Prime;
        foreach (var b in data[(words.Length * 8)..]) h = (h ^ b) * Prime;
        return h;
    }
}
