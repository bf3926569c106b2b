namespace BeatRider.Engine;

/// <summary>What one step of a part does.</summary>
readonly record struct StepCell(StepKind Kind, int Midi = 0, float Velocity = 0);

enum StepKind { Rest, Hit, Hold }

/// <summary>
/// Turns the step notation of a part into cells, one per step. Spaces and '|' only help the eye.
/// Drums: 'x' hit, 'X' accented hit, '.' rest, e.g. "x... x... x... x...".
/// Bass and lead: space-separated notes ("A2", "C#3", "Bb1"), '-' holds the previous note one
/// more step, '.' rests, e.g. "A1 - - . C2 - . .".
/// Problems are thrown as <see cref="FormatException"/> with a message for the author.
/// </summary>
static class StepParser
{
    public const float NormalVelocity = 0.8f;
    public const float AccentVelocity = 1f;

    public static StepCell[] Parse(Instrument instrument, string text) =>
        instrument is Instrument.Bass or Instrument.Lead ? ParseNotes(text) : ParseDrums(text);

    static StepCell[] ParseDrums(string text)
    {
        var cells = new List<StepCell>(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case ' ' or '|': continue;
                case '.': cells.Add(new StepCell(StepKind.Rest)); break;
                case 'x': cells.Add(new StepCell(StepKind.Hit, Velocity: NormalVelocity)); break;
                case 'X': cells.Add(new StepCell(StepKind.Hit, Velocity: AccentVelocity)); break;
                default: throw new FormatException($"step {cells.Count + 1} is '{c}'; drum steps are 'x' (hit), 'X' (accent) or '.' (rest)");
            }
        }
        return cells.ToArray();
    }

    static StepCell[] ParseNotes(string text)
    {
        var tokens = text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);
        var cells = new StepCell[tokens.Length];
        for (int i = 0; i < tokens.Length; i++)
        {
            string token = tokens[i];
            if (token == ".") cells[i] = new StepCell(StepKind.Rest);
            else if (token == "-")
            {
                if (i == 0 || cells[i - 1].Kind == StepKind.Rest)
                    throw new FormatException($"step {i + 1} holds ('-') but no note sounds before it in this part");
                cells[i] = new StepCell(StepKind.Hold);
            }
            else if (NoteName.TryParse(token, out int midi)) cells[i] = new StepCell(StepKind.Hit, midi, NormalVelocity);
            else throw new FormatException($"step {i + 1} is '{token}'; write a note such as A2, C#3 or Bb1 (letter, optional # or b, octave 0-8), '-' to hold or '.' to rest");
        }
        return cells;
    }
}
