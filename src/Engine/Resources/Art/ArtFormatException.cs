namespace BeatRider.Engine;

/// <summary>A pixel-art file that cannot be read; the message starts with "file:line:".</summary>
public sealed class ArtFormatException(string fileName, int lineNumber, string problem)
    : FormatException($"{fileName}:{lineNumber}: {problem}")
{
    public string FileName { get; } = fileName;

    public int LineNumber { get; } = lineNumber;

    public string Problem { get; } = problem;
}
