namespace BeatRider.Game;

/// <summary>
/// Environment variables that point one run of the game at another leaderboard without
/// touching the settings file (a test server, a staging board).
/// </summary>
public static class LeaderboardOverrides
{
    public const string AddressVariable = "BEATRIDER_LEADERBOARD_URL";
    public const string WriteCodeVariable = "BEATRIDER_LEADERBOARD_WRITE_CODE";
    public const string ReadCodeVariable = "BEATRIDER_LEADERBOARD_READ_CODE";
    public const string EmbeddedVariable = "BEATRIDER_LEADERBOARD_EMBEDDED";

    public static GameSettingsValues Apply(GameSettingsValues values, Func<string, string?> environment)
    {
        if (environment(AddressVariable) is { Length: > 0 } address)
            values = values with { LeaderboardAddress = address.EndsWith('/') ? address : address + "/" };
        if (environment(WriteCodeVariable) is { Length: > 0 } write) values = values with { LeaderboardWriteCode = write };
        if (environment(ReadCodeVariable) is { Length: > 0 } read) values = values with { LeaderboardReadCode = read };
        if (environment(EmbeddedVariable) is { Length: > 0 } embedded)
            values = values with { LeaderboardEmbedded = embedded is "1" || embedded.Equals("true", StringComparison.OrdinalIgnoreCase) };
        return values;
    }
}
