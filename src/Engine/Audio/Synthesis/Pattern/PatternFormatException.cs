namespace BeatRider.Engine;

/// <summary>A music pattern file that cannot be used; the message names the file, line and field.</summary>
public sealed class PatternFormatException : FormatException
{
    public PatternFormatException(string source, int line, string field, string problem, Exception? inner = null)
        : base($"{source}, line {line}, '{field}': {problem}", inner)
    {
        Source = source;
        Line = line;
        Field = field;
    }

    public new string Source { get; }

    /// <summary>1-based line in the file.</summary>
    public int Line { get; }

    /// <summary>Dotted path of the field, e.g. "sections.verse.bass".</summary>
    public string Field { get; }
}
