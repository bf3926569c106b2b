namespace BeatRider.Game;

/// <summary>The record file exists but does not hold a readable player record.</summary>
public sealed class RecordFileException(string path, string reason, Exception? inner = null)
    : Exception($"The record file {path} cannot be read: {reason}", inner)
{
    public string FilePath { get; } = path;
}
