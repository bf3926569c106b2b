using System.Text.Json;
using System.Text.Json.Serialization;

namespace BeatRider.Engine;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> in the data folder. Every change is
/// written at once (to a temporary file, then moved over the old one, so a crash mid-write
/// never leaves half a file). A file that cannot be read is kept aside as
/// <c>settings.json.damaged</c> and the defaults are used, with a log line saying so.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    /// <summary>Far more than the settings take; a bigger file is not ours and is read no further.</summary>
    public const int MaxFileBytes = 64 * 1024;

    static readonly JsonSerializerOptions Json = JsonFault.Strict(new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    });

    readonly string? path;
    readonly Log? log;
    SettingsValues saved;
    Func<SettingsValues, SettingsValues>? runOverrides;

    /// <summary>The values; change them through <see cref="Change"/> so that they are saved.</summary>
    public SettingsValues Values { get; private set; }

    /// <summary>Raised after every change, so that what depends on a setting follows it at once.</summary>
    public event Action<SettingsValues>? Changed;

    Settings(string? path, SettingsValues values, Log? log)
    {
        this.path = path;
        this.log = log;
        saved = Values = values;
    }

    /// <summary>Settings that live in memory only (tests, headless runs that must not touch the player's file).</summary>
    public static Settings InMemory(SettingsValues? values = null) => new(null, values ?? new SettingsValues(), null);

    /// <summary>Reads the settings file in <paramref name="folder"/>, writing the defaults there on first start.</summary>
    public static Settings Load(string folder, Log log)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        var settings = new Settings(path, ReadOrDefaults(path, log), log);
        if (!File.Exists(path)) settings.Save();
        return settings;
    }

    static SettingsValues ReadOrDefaults(string path, Log log)
    {
        if (!File.Exists(path)) return new SettingsValues();
        try
        {
            var values = JsonSerializer.Deserialize<SettingsValues>(BoundedFile.ReadAllText(path, MaxFileBytes), Json)
                ?? throw new JsonException("the file holds null");
            foreach (var name in values.Keys?.UnknownNames() ?? [])
                log.Error($"settings: '{LogText.Escape(name)}' in {path} is no key; that binding is dropped and the default used");
            return values.Normalised();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".damaged";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
            string why = e is JsonException json ? JsonFault.Describe(json) : e.Message;
            log.Info($"settings: {path} could not be read ({LogText.Escape(why)}); kept aside as {aside}, defaults used");
            return new SettingsValues();
        }
    }

    /// <summary>Applies a change, saves it and tells the listeners.</summary>
    public void Change(Func<SettingsValues, SettingsValues> change)
    {
        var next = change(saved).Normalised();
        if (next == saved) return;
        saved = next;
        Save();
        Values = Apply(saved);
        Changed?.Invoke(Values);
    }

    /// <summary>
    /// Values for this run only (environment variables, flags, a server started for the session):
    /// applied over the file's values now and after every change, and never written to the file.
    /// </summary>
    public void OverrideForThisRun(Func<SettingsValues, SettingsValues> overrides)
    {
        var before = runOverrides;
        runOverrides = before is null ? overrides : v => overrides(before(v));
        Values = Apply(saved);
        Changed?.Invoke(Values);
    }

    SettingsValues Apply(SettingsValues values) => runOverrides is null ? values : runOverrides(values).Normalised();

    void Save()
    {
        if (path is null) return;
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(saved, Json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"settings: could not write {path}: {LogText.Escape(e.Message)}");
        }
    }
}

/// <summary>The values of the settings file. Out-of-range values are brought into range on load and on change.</summary>
public sealed record SettingsValues
{
    /// <summary>Music volume, 0 to 1.</summary>
    public float MusicVolume { get; init; } = 1f;

    /// <summary>Sound effects volume, 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 1f;

    public bool Muted { get; init; }

    /// <summary>Milliseconds by which the sound reaches the player late (speakers, headphones); positive delays the notes.</summary>
    public int AudioOffsetMs { get; init; }

    /// <summary>Frames a second at most; null for the display's refresh rate (or 144 where it is unknown), 0 for no limit.</summary>
    public int? FrameRateLimit { get; init; }

    /// <summary>The leaderboard server's base address, up to and including "/lb/"; used when no server runs inside the game.</summary>
    public string LeaderboardAddress { get; init; } = "http://127.0.0.1:5080/lb/";

    /// <summary>The code that adding a score to the leaderboard needs.</summary>
    public string LeaderboardWriteCode { get; init; } = "Y3zjl_b1SWGzq6Q4yhE_1qYtyZ_R_xu8E0v0VzehWKFX";

    /// <summary>The code that reading the leaderboard needs.</summary>
    public string LeaderboardReadCode { get; init; } = "4119f9ce599f12958890568a";

    /// <summary>The game runs its own leaderboard server on a free loopback port, with the scores in the data folder.</summary>
    public bool LeaderboardEmbedded { get; init; } = true;

    /// <summary>
    /// Where the main menu fetches its news (announcement text, picture and link, under /kvo/):
    /// scheme, host and port of our leaderboard server. Empty fetches no news.
    /// </summary>
    public string NewsBaseAddress { get; init; } = DefaultNewsBaseAddress;

    public const string DefaultNewsBaseAddress = "http://127.0.0.1:5080";

    /// <summary>The rider's keys as the player bound them.</summary>
    public PlayerKeys Keys { get; init; } = new();

    /// <summary>The window covers the screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The play screen marks how early or late each judged press was.</summary>
    public bool ShowHitErrorBar { get; init; } = true;

    public const int MaxAudioOffsetMs = 500;
    public const int MaxFrameRateLimit = 1000;

    internal SettingsValues Normalised() => this with
    {
        MusicVolume = Unit(MusicVolume),
        EffectsVolume = Unit(EffectsVolume),
        AudioOffsetMs = Math.Clamp(AudioOffsetMs, -MaxAudioOffsetMs, MaxAudioOffsetMs),
        FrameRateLimit = FrameRateLimit is { } limit ? Math.Clamp(limit, 0, MaxFrameRateLimit) : null,
        NewsBaseAddress = (NewsBaseAddress ?? "").Trim().TrimEnd('/'),
        Keys = (Keys ?? new PlayerKeys()).Normalised(),
    };

    static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
