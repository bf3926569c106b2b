using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace BeatRider.Game;

/// <summary>
/// Reads a <see cref="PlayerData"/> from an MS-NRBF stream with a decoder that never loads or
/// creates types: the stream is only data. Any valid identifiers, null members, references to
/// earlier strings and bytes after the end of the message are accepted.
/// </summary>
public static class PlayerDataReader
{
    /// <summary>Decodes the stream; <paramref name="path"/> names it in the error.</summary>
    public static PlayerData Read(Stream stream, string path)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or EndOfStreamException or NotSupportedException or DecoderFallbackException or IOException or ArgumentException)
        {
            throw new RecordFileException(path, e is EndOfStreamException ? "the file ends too early" : e.Message, e);
        }
        if (root is not ClassRecord record || record.TypeName.FullName != nameof(PlayerData))
            throw new RecordFileException(path, $"it holds a {(root as ClassRecord)?.TypeName.FullName ?? root.RecordType.ToString()}, not a player record");
        try
        {
            return new PlayerData(record.GetInt32(nameof(PlayerData.topScore)), record.GetString(nameof(PlayerData.playerName)), record.GetString(nameof(PlayerData.grade)));
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or SerializationException or InvalidCastException)
        {
            throw new RecordFileException(path, "its fields are not those of a player record: " + e.Message, e);
        }
    }
}
