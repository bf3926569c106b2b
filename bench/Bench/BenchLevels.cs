using System.Globalization;
using BeatRider.Game;

namespace BeatRider.Bench;

/// <summary>The levels the benchmarks ride: the game's own, and two generated from level one.</summary>
public static class BenchLevels
{
    public const string LongLevelName = "Level1x10";
    public const string DenseLevelName = "Level1Dense";
    const int Repeats = 10;
    /// <summary>Beats between the copies of a tap note in the dense level: ten fit before the chart's next half beat.</summary>
    const float DenseSpacing = 0.04f;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static LevelFile Load(string name)
    {
        if (name == LongLevelName) return Repeated(LevelFile.Load(Path.Combine(ContentRoot, GameContent.LevelFolder, "level1.json")));
        if (name == DenseLevelName) return Denser(LevelFile.Load(Path.Combine(ContentRoot, GameContent.LevelFolder, "level1.json")));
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

    /// <summary>
    /// Level one's road and length with each tap note ten times over, the copies close behind it
    /// in its lanes (holds as they are): ten times the notes on the screen at once. No rider could
    /// strike them all; the benchmark keeps its rider alive.
    /// </summary>
    static LevelFile Denser(LevelFile level)
    {
        var chart = new List<string>();
        foreach (var entry in level.Chart)
        {
            int colon = entry.IndexOf(':', StringComparison.Ordinal);
            if (entry.Contains('~', StringComparison.Ordinal))
            {
                chart.Add(entry);
                continue;
            }
            float beat = float.Parse(entry[..colon], CultureInfo.InvariantCulture);
            for (int k = 0; k < Repeats; k++)
                chart.Add((beat + k * DenseSpacing).ToString(CultureInfo.InvariantCulture) + entry[colon..]);
        }
        level.Name = DenseLevelName;
        level.Chart = chart.ToArray();
        return level;
    }
}
