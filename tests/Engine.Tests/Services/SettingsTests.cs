/*
 * Exercises Settings against a real file in a temporary folder that belongs to one test, since
 * xUnit builds a new instance of the class for each case. Tests write the file first, call
 * Settings.Load, and then look at the values, the log and the file on disk. Loading a second time
 * from the same folder stands for the next start of the game. SamplePart plays the extra section
 * that a game keeps in the same JSON object.
 */
namespace BeatRider.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("settings-").FullName;
    readonly Log log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FilePath => Path.Combine(folder, Settings.FileName);

    [Fact]
    public void First_start_writes_the_defaults_and_a_change_survives_a_reload()
    {
        var settings = Settings.Load(folder, log);
        Assert.True(File.Exists(FilePath));
        SettingsValues? seen = null;
        settings.Changed += v => seen = v;

        settings.Change(v => v with { MusicVolume = 0.25f, Muted = true, AudioOffsetMs = 40 });

        Assert.Equal(0.25f, seen?.MusicVolume);
        var reloaded = Settings.Load(folder, log).Values;
        Assert.Equal(new SettingsValues { MusicVolume = 0.25f, Muted = true, AudioOffsetMs = 40 }, reloaded);
    }

    /// <summary>
    /// Four ways to be unusable: broken syntax, valid JSON that holds no object, a field of the
    /// wrong type, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"musicVolume\": \"loud\"}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        // The sink has to be in place before Load, because the line about the damaged file is
        // written during it.
        log.AddSink(l => lines.Add(l.Text));

        var settings = Settings.Load(folder, log);

        Assert.Equal(new SettingsValues(), settings.Values);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(lines, l => l.Contains("kept aside", StringComparison.Ordinal));
        Assert.True(File.Exists(FilePath), "fresh defaults are written in its place");
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range()
    {
        File.WriteAllText(FilePath, "{\"musicVolume\": 7, \"effectsVolume\": -1, \"audioOffsetMs\": 99999, \"frameRateLimit\": -5}");

        var values = Settings.Load(folder, log).Values;

        // Each number is clamped to its nearest bound: 7 becomes 1, -1 becomes 0, 99999 becomes
        // the largest offset and -5 becomes 0.
        Assert.Equal((1f, 0f, SettingsValues.MaxAudioOffsetMs, 0), (values.MusicVolume, values.EffectsVolume, values.AudioOffsetMs, values.FrameRateLimit));
    }

    /// <summary>A game's part of the file, as a game would keep one: a name and some numbers.</summary>
    sealed record SamplePart : ISettingsPart<SamplePart>
    {
        public string SampleName { get; init; } = "default";
        public int[] SampleNumbers { get; init; } = [];

        /// <summary>
        /// A JSON null can put null into the array in spite of its initialiser, so it is turned
        /// back into an empty one here.
        /// </summary>
        public SamplePart Normalised() => this with { SampleName = SampleName.Trim(), SampleNumbers = SampleNumbers ?? [] };

        public IEnumerable<string> Faults(string file) => SampleName.Length == 0 ? [$"no sample name in {file}"] : [];

        /// <summary>
        /// The equality a record generates would compare the arrays by reference, and a reloaded
        /// part would then never equal the expected one.
        /// </summary>
        public bool Equals(SamplePart? other) => other is not null && SampleName == other.SampleName && SampleNumbers.SequenceEqual(other.SampleNumbers);

        /// <summary>
        /// Leaving the numbers out keeps the contract: equal parts have equal names and so equal
        /// hashes.
        /// </summary>
        public override int GetHashCode() => SampleName.GetHashCode(StringComparison.Ordinal);
    }

    [Fact]
    public void A_part_lives_in_the_same_file_beside_the_engine_fields_and_neither_loses_the_other()
    {
        File.WriteAllText(FilePath, """{"musicVolume": 0.5, "sampleName": " kept ", "somethingElse": [1, 2]}""");
        var settings = Settings.Load(folder, log);
        // The engine saves before the part is ever read: the part's fields and one nobody reads stay.
        settings.Change(v => v with { Fullscreen = true });
        Assert.Equal("kept", settings.Part<SamplePart>().SampleName);

        settings.ChangePart<SamplePart>(p => p with { SampleNumbers = [3, 4] });
        var reloaded = Settings.Load(folder, log);

        Assert.Equal((0.5f, true), (reloaded.Values.MusicVolume, reloaded.Values.Fullscreen));
        Assert.Equal(new SamplePart { SampleName = "kept", SampleNumbers = [3, 4] }, reloaded.Part<SamplePart>());
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        // Keys already in the file keep their places and new ones go to the end. The engine's
        // other fields are filtered out, so the test does not depend on where they land.
        Assert.Equal(["musicVolume", "sampleName", "somethingElse", "sampleNumbers"], file.Select(f => f.Key).Where(k => k is not "effectsVolume" and not "muted" and not "audioOffsetMs" and not "frameRateLimit" and not "fullscreen" and not "stickDeadZone"));
    }

    [Theory]
    [InlineData("""{"sampleName": 7}""", "does not hold SamplePart")] // a field of the wrong kind: the part's defaults, the engine's values stand
    [InlineData("""{"sampleName": ""}""", "no sample name in")]
    public void A_part_the_file_gets_wrong_is_said_in_the_log_and_the_engine_fields_still_load(string content, string line)
    {
        // Puts a good engine field in front of the bad part, giving for instance {"musicVolume":
        // 0.25, "sampleName": 7}.
        File.WriteAllText(FilePath, content.Replace("{", "{\"musicVolume\": 0.25, ", StringComparison.Ordinal));
        var settings = Settings.Load(folder, log);

        Assert.Equal(0.25f, settings.Values.MusicVolume);
        // Load is given no part type, so the part's faults can only come up once it is asked for
        // by type.
        _ = settings.Part<SamplePart>();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(line, StringComparison.Ordinal));
        // Unlike a bad engine field, a bad part does not cause the file to be set aside.
        Assert.False(File.Exists(FilePath + ".damaged"));
    }
}
