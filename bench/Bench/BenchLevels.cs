using System.Globalization;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>The levels the benchmarks ride: the game's own, and a long one generated from level one.</summary>
public static class BenchLevels
{
    public const string LongLevelName = "Level1x10";
    const int Repeats = 10;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static LevelFile Load(string name)
    {
        if (name == LongLevelName) return Repeated(LevelFile.Load(Path.Combine(ContentRoot, GameContent.LevelFolder, "level1.json")));
        return LevelFile.Load(Path.Combine(ContentRoot, GameContent.LevelFolder, name.ToLowerInvariant() + ".json"));
    }

    /// <summary>Level one's chart played ten times in a row: ten times the notes on a ten times longer road.</summary>
    static LevelFile Repeated(LevelFile level)
    {
        var chart = new List<string>();
        for (int r = 0; r < Repeats; r++)
            foreach (var entry in level.Chart)
            {
                int colon = entry.IndexOf(':', StringComparison.Ordinal);
                float beat = float.Parse(entry[..colon], CultureInfo.InvariantCulture) + r * level.EndBeat;
                chart.Add(beat.ToString(CultureInfo.InvariantCulture) + entry[colon..]);
            }
        level.Name = LongLevelName;
        level.Chart = chart.ToArray();
        level.EndBeat *= Repeats;
        return level;
    }
}
