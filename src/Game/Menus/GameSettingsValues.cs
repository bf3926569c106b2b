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
    public PlayerKeys Keys { get; init; } = new();

    /// <summary>The rider's gamepad buttons as the player bound them.</summary>
    public PlayerPads Pads { get; init; } = new();

    /// <summary>The play screen marks how early or late each judged press was.</summary>
    public bool ShowHitErrorBar { get; init; } = true;

    public GameSettingsValues Normalised() => this with
    {
        NewsBaseAddress = (NewsBaseAddress ?? "").Trim().TrimEnd('/'),
        Keys = (Keys ?? new PlayerKeys()).Normalised(),
        Pads = (Pads ?? new PlayerPads()).Normalised(),
    };

    public IEnumerable<string> Faults(string file)
    {
        foreach (var name in Keys?.UnknownNames() ?? [])
            yield return $"'{LogText.Escape(name)}' in {file} is no key; that binding is dropped and the default used";
        foreach (var name in Pads?.UnknownNames() ?? [])
            yield return $"'{LogText.Escape(name)}' in {file} is no pad button; that binding is dropped and the default used";
    }
}
