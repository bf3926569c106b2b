namespace BeatRider.Engine;

/// <summary>Scientific pitch names ("A4" = 440 Hz, "C#3", "Bb1") to MIDI note numbers and back to frequency.</summary>
public static class NoteName
{
    static readonly int[] SemitoneOfLetter = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>MIDI number of a name with a letter A-G, optional '#' or 'b', and an octave 0-8; false if it is not one.</summary>
    public static bool TryParse(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length is < 2 or > 3) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') return false;
        int semitone = SemitoneOfLetter[letter - 'A'];
        int next = 1;
        if (name[1] is '#' or 'b')
        {
            semitone += name[1] == '#' ? 1 : -1;
            next = 2;
        }
        if (name.Length != next + 1 || name[next] is < '0' or > '8') return false;
        midi = 12 * (name[next] - '0' + 1) + semitone;
        return true;
    }

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
