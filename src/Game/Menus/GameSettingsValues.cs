using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The game's own settings, kept in settings.json beside the engine's: the leaderboard and news
/// servers, the rider's keys and the hit-error bar. Out-of-range values are brought into range
/// on load and on change.
/// </summary>
public sealed record GameSettingsValues : ISettingsPart<GameSettingsValues>
{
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
    public PlayerBindings Keys { get; init; } = new();

    /// <summary>The rider's gamepad buttons as the player bound them.</summary>
    public PlayerBindings Pads { get; init; } = new();

    /// <summary>The play screen marks how early or late each judged press was.</summary>
    public bool ShowHitErrorBar { get; init; } = true;

    /// <summary>Folders of the player's music shown in My music, beside the data folder's music/.</summary>
    public string[] MusicFolders { get; init; } = [];

    /// <summary>Song files dropped onto the window, kept in My music.</summary>
    public string[] SongFiles { get; init; } = [];

    /// <summary>More folders or dropped files than anyone keeps; the oldest go first.</summary>
    public const int MaxMusicPaths = 500;

    public GameSettingsValues Normalised() => this with
    {
        NewsBaseAddress = (NewsBaseAddress ?? "").Trim().TrimEnd('/'),
        Keys = (Keys ?? new PlayerBindings()).Normalised(BindingDevice.Keys),
        Pads = (Pads ?? new PlayerBindings()).Normalised(BindingDevice.Pad),
        MusicFolders = Paths(MusicFolders),
        SongFiles = Paths(SongFiles),
    };

    static string[] Paths(string[]? paths)
    {
        var kept = (paths ?? []).Where(p => !string.IsNullOrWhiteSpace(p)).Select(p => p.Trim()).Distinct(StringComparer.Ordinal).ToArray();
        if (kept.Length > MaxMusicPaths) kept = kept[^MaxMusicPaths..];
        // The same array when nothing changed: the values compare as records, arrays by reference,
        // and a change that leaves everything as it was must not count as one.
        if (kept.Length == 0) return [];
        return paths is not null && kept.AsSpan().SequenceEqual(paths) ? paths : kept;
    }

    public IEnumerable<string> Faults(string file)
    {
        foreach (var device in new[] { BindingDevice.Keys, BindingDevice.Pad })
            foreach (var name in (device.Read(this) ?? new PlayerBindings()).UnknownNames(device))
                yield return $"'{LogText.Escape(name)}' in {file} is no {device.Noun}; that binding is dropped and the default used";
    }
}
