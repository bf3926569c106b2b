using System.Text.Json;
using System.Text.Json.Serialization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A level as its author writes it (content/level-files/NAME.json): tempo, music, chart, the texts
/// of its start-up screens and the values the scene sets on its objects.
/// </summary>
public sealed class LevelFile
{
    // The fields marked required have no default a level could stand on (docs/level-format.md
    // lists every field, with the defaults of the others).
    [JsonRequired] public string Name { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>"side": four lanes, the rider rides to the right; "top": seven columns seen from above, the rider rides up.</summary>
    public string Layout { get; set; } = "side";

    public const string SideLayout = "side", TopLayout = "top";

    public bool IsTopView => Layout == TopLayout;

    /// <summary>Lanes of the side view, columns of the top view.</summary>
    public int LaneCount => IsTopView ? ChartNote.TopViewColumns : ChartNote.LaneCount;
    [JsonRequired] public float Tempo { get; set; } = 120;
    [JsonRequired] public string Music { get; set; } = "";
    /// <summary>World units the rider travels per beat.</summary>
    public float UnitsPerBeat { get; set; } = 2;
    /// <summary>Beats of riding before the music starts.</summary>
    public float LeadInBeats { get; set; } = 8;
    /// <summary>Beat (counted from the music's start) at which the end trigger stands.</summary>
    [JsonRequired] public float EndBeat { get; set; }
    /// <summary>Hits in a row at which the multiplier steps up, ascending.</summary>
    [JsonRequired] public int[] MultiplierThresholds { get; set; } = [];
    public KeyBindings Keys { get; set; } = new();
    /// <summary>Notes: "BEAT:LANE", "BEAT:LANE+LANE" for a chord, "BEAT:LANE~BEATS" for a hold.</summary>
    [JsonRequired] public string[] Chart { get; set; } = [];
    /// <summary>Cones on the road, "BEAT:LANE": running into one costs heavy damage.</summary>
    public string[] Obstacles { get; set; } = [];
    /// <summary>Jump pads, "BEAT:LANE": the rider crossing one is launched into the air.</summary>
    public string[] JumpPads { get; set; } = [];
    /// <summary>The boss and its horde; none when absent.</summary>
    public BossSetup? Boss { get; set; }

    public sealed class BossSetup
    {
        /// <summary>Zombies in the horde at the start.</summary>
        public int Zombies { get; set; } = 12;
        /// <summary>Whether explosions wear the boss's health down (and thin the horde).</summary>
        public bool Health { get; set; } = true;
        /// <summary>Units between the rider and the boss's front at the start.</summary>
        public float FrontGap { get; set; } = 3;
        /// <summary>Beats of the notes that, when hit, send an explosion at the boss.</summary>
        public float[] ExplosionBeats { get; set; } = [];
    }

    public TutorialPage[] Tutorial { get; set; } = [];
    public string Story { get; set; } = "";
    public bool SkipStory { get; set; }
    public OpeningDialogue Opening { get; set; } = new();

    public sealed class KeyBindings
    {
        public string Up { get; set; } = "Up";
        public string Down { get; set; } = "Down";
        /// <summary>Columns of the top view.</summary>
        public string Left { get; set; } = "Left";
        public string Right { get; set; } = "Right";
        public string Attack { get; set; } = "Space";
    }

    public sealed class TutorialPage
    {
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
    }

    /// <summary>Someone at the side of the road with something to say as the rider passes; none when absent.</summary>
    public RoadsideTalk? Roadside { get; set; }

    /// <summary>Where the speaker stands (beats; negative ones lie in the lead-in), who it is, and what is said.</summary>
    public sealed class RoadsideTalk
    {
        public string Name { get; set; } = "";
        public string Portrait { get; set; } = "";
        public float FromBeat { get; set; }
        public float ToBeat { get; set; }
        public string[] Sentences { get; set; } = [];
        public string Reply { get; set; } = "Thanks";
    }

    public sealed class OpeningDialogue
    {
        public string Name { get; set; } = "";
        public string[] Sentences { get; set; } = [];
        public string Yes { get; set; } = "Yes";
    }

    static readonly JsonSerializerOptions Options = JsonFault.Strict(new()
    {
        PropertyNameCaseInsensitive = true,
        // Faults name the fields as the file writes them.
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    });

    /// <summary>Larger files are refused, read no further: no level needs a megabyte of text.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads and checks a level file; every refusal is an <see cref="InvalidDataException"/> whose message starts with the path.</summary>
    public static LevelFile Load(string path)
    {
        try
        {
            var level = JsonSerializer.Deserialize<LevelFile>(BoundedFile.ReadAllText(path, MaxFileBytes), Options)
                        ?? throw new InvalidDataException("the file is empty");
            LevelFileCheck.Run(level);
            return level;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {JsonFault.Describe(e)}", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(path, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Where the hazards of one kind stand.</summary>
    public IReadOnlyList<RoadSpot> ParseSpots(HazardKind kind) => (kind.Spots(this) ?? []).Select(t => RoadSpot.Parse(t, LaneCount)).ToList();

    public IReadOnlyList<ChartNote> ParseChart() => Chart.Select(t => ChartNote.Parse(t, LaneCount)).OrderBy(n => n.Beat).ToList();

    public float SecondsPerBeat => 60f / Tempo;

    string? fingerprint;

    /// <summary>
    /// The level's <see cref="LevelFingerprint"/>, taken on first use and kept with the level: a
    /// ride asks for it several times (its replay, its board, a replay played on it), and a loaded
    /// level is not changed after. Ask for it once the level is as it will be ridden.
    /// </summary>
    [JsonIgnore]
    public string Fingerprint => fingerprint ??= LevelFingerprint.Of(this);

    /// <summary>A copy of the level with another chart (a practice of part of it); the other fields are shared, as read.</summary>
    public LevelFile WithChart(string[] chart)
    {
        var copy = (LevelFile)MemberwiseClone();
        copy.Chart = chart;
        copy.fingerprint = null; // another chart, another level
        return copy;
    }
}
