using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace BeatRider.Engine;

/// <summary>
/// The player's settings, kept in <c>settings.json</c> in the data folder. Every change is
/// written at once (to a temporary file, then moved over the old one, so a crash mid-write
/// never leaves half a file). A file that cannot be read is kept aside as
/// <c>settings.json.damaged</c> and the defaults are used, with a log line saying so.
/// The file is one JSON object: the engine's fields (<see cref="SettingsValues"/>) and, side by
/// side with them, the fields of each part a game keeps there (<see cref="Part{T}"/>); a field
/// nobody reads is written back as it was.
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
    // The file as last read or written: the base every save starts from, so no field is lost.
    JsonObject document;
    SettingsValues saved;
    Func<SettingsValues, SettingsValues>? runOverrides;
    readonly Dictionary<Type, PartSlot> parts = new();

    /// <summary>The values; change them through <see cref="Change"/> so that they are saved.</summary>
    public SettingsValues Values { get; private set; }

    /// <summary>Raised after every change, so that what depends on a setting follows it at once.</summary>
    public event Action<SettingsValues>? Changed;

    Settings(string? path, JsonObject document, Log? log)
    {
        this.path = path;
        this.log = log;
        this.document = document;
        saved = Values = (document.Deserialize<SettingsValues>(Json) ?? new SettingsValues()).Normalised();
    }

    /// <summary>Settings that live in memory only (tests, headless runs that must not touch the player's file).</summary>
    public static Settings InMemory(SettingsValues? values = null) =>
        new(null, JsonSerializer.SerializeToNode(values ?? new SettingsValues(), Json)!.AsObject(), null);

    /// <summary>Reads the settings file in <paramref name="folder"/>, writing the defaults there on first start.</summary>
    public static Settings Load(string folder, Log log)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        var settings = new Settings(path, ReadOrEmpty(path, log), log);
        if (!File.Exists(path)) settings.Save();
        return settings;
    }

    /// <summary>The file's object, checked against the engine's fields; an empty one (all defaults) when there is none or it cannot be read.</summary>
    static JsonObject ReadOrEmpty(string path, Log log)
    {
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            var text = BoundedFile.ReadAllText(path, MaxFileBytes);
            // Read as the engine's record first: that finds a field given twice, and a value of the wrong kind.
            _ = JsonSerializer.Deserialize<SettingsValues>(text, Json) ?? throw new JsonException("the file holds null");
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".damaged";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
            string why = e is JsonException json ? JsonFault.Describe(json) : e.Message;
            log.Info($"settings: {path} could not be read ({LogText.Escape(why)}); kept aside as {aside}, defaults used");
            return new JsonObject();
        }
    }

    /// <summary>
    /// A game's own part of the file, read from it on first use (its defaults where the file does
    /// not give a field or gives one of the wrong kind, with a log line), with this run's overrides.
    /// </summary>
    public T Part<T>() where T : class, ISettingsPart<T>, new() => (T)Slot<T>().Current;

    /// <summary>Applies a change to a part, saves it and tells the listeners.</summary>
    public void ChangePart<T>(Func<T, T> change) where T : class, ISettingsPart<T>, new()
    {
        var slot = Slot<T>();
        var next = change((T)slot.Saved).Normalised();
        if (next.Equals(slot.Saved)) return;
        slot.Saved = next;
        Save();
        slot.Current = slot.Apply(next);
        Changed?.Invoke(Values);
    }

    /// <summary>Values of a part for this run only, as <see cref="OverrideForThisRun"/> for the engine's.</summary>
    public void OverridePartForThisRun<T>(Func<T, T> overrides) where T : class, ISettingsPart<T>, new()
    {
        var slot = Slot<T>();
        var before = slot.Overrides;
        slot.Overrides = before is null ? v => overrides((T)v) : v => overrides((T)before(v));
        slot.Current = slot.Apply(slot.Saved);
        Changed?.Invoke(Values);
    }

    PartSlot Slot<T>() where T : class, ISettingsPart<T>, new()
    {
        if (parts.TryGetValue(typeof(T), out var slot)) return slot;
        T read;
        try { read = document.Deserialize<T>(Json) ?? new T(); }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            log?.Error($"settings: {path} does not hold {typeof(T).Name} as it should ({LogText.Escape(e is JsonException json ? JsonFault.Describe(json) : e.Message)}); its defaults used");
            read = new T();
        }
        foreach (var fault in read.Faults(path ?? FileName)) log?.Error($"settings: {fault}");
        var values = read.Normalised();
        slot = new PartSlot(values, v => ((T)v).Normalised());
        parts[typeof(T)] = slot;
        return slot;
    }

    /// <summary>A part as saved and as this run sees it.</summary>
    sealed class PartSlot(object saved, Func<object, object> normalise)
    {
        public object Saved = saved;
        public object Current = saved;
        public Func<object, object>? Overrides;

        public object Apply(object values) => Overrides is null ? values : normalise(Overrides(values));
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

    static void Overlay(JsonObject into, JsonObject fields)
    {
        foreach (var (name, value) in fields) into[name] = value?.DeepClone();
    }

    SettingsValues Apply(SettingsValues values) => runOverrides is null ? values : runOverrides(values).Normalised();

    void Save()
    {
        var next = (JsonObject)document.DeepClone();
        Overlay(next, JsonSerializer.SerializeToNode(saved, Json)!.AsObject());
        foreach (var (type, slot) in parts) Overlay(next, JsonSerializer.SerializeToNode(slot.Saved, type, Json)!.AsObject());
        document = next;
        if (path is null) return;
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, document.ToJsonString(Json));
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

    /// <summary>The window covers the screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Radius of the gamepad sticks' dead zone, 0 to <see cref="StickDeadZone.Max"/>: a worn stick that drifts wants more.</summary>
    public float StickDeadZone { get; init; } = PadSet.DefaultDeadZone;

    public const int MaxAudioOffsetMs = 500;
    public const int MaxFrameRateLimit = 1000;

    internal SettingsValues Normalised() => this with
    {
        MusicVolume = Unit(MusicVolume),
        EffectsVolume = Unit(EffectsVolume),
        AudioOffsetMs = Math.Clamp(AudioOffsetMs, -MaxAudioOffsetMs, MaxAudioOffsetMs),
        FrameRateLimit = FrameRateLimit is { } limit ? Math.Clamp(limit, 0, MaxFrameRateLimit) : null,
        StickDeadZone = float.IsFinite(StickDeadZone) ? Math.Clamp(StickDeadZone, 0, Engine.StickDeadZone.Max) : PadSet.DefaultDeadZone,
    };

    static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
