/*
 * Checks that leaderboard settings can be replaced by environment variables, one at a time, and
 * that an unset or empty variable leaves the default alone.
 */
using BeatRider.Game;

namespace BeatRider.Server.Tests;

public sealed class LeaderboardOverridesTests
{
    /// <summary>
    /// The first address has no closing slash and gains one, which the request paths rely on. The
    /// embedded flag is on by default, so only "false" shows a change; "TRUE" shows that upper case
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("http://board.example:8080/lb", null, null, null, "http://board.example:8080/lb/", true)]
    [InlineData(null, "W1", "R1", "false", "http://127.0.0.1:5080/lb/", false)]
    [InlineData("", "", "", "", "http://127.0.0.1:5080/lb/", true)] // empty variables change nothing
    [InlineData(null, null, null, "TRUE", "http://127.0.0.1:5080/lb/", true)]
    public void Environment_variables_override_the_leaderboard_settings(string? url, string? write, string? read, string? embedded, string address, bool isEmbedded)
    {
        // The lookup is passed in as a function, so the variables of the test process are never
        // touched.
        var env = new Dictionary<string, string?>
        {
            [LeaderboardOverrides.AddressVariable] = url,
            [LeaderboardOverrides.WriteCodeVariable] = write,
            [LeaderboardOverrides.ReadCodeVariable] = read,
            [LeaderboardOverrides.EmbeddedVariable] = embedded,
        };
        var defaults = new GameSettingsValues();
        var values = LeaderboardOverrides.Apply(defaults, name => env.GetValueOrDefault(name));
        Assert.Equal(address, values.LeaderboardAddress);
        Assert.Equal(isEmbedded, values.LeaderboardEmbedded);
        Assert.Equal(string.IsNullOrEmpty(write) ? defaults.LeaderboardWriteCode : write, values.LeaderboardWriteCode);
        Assert.Equal(string.IsNullOrEmpty(read) ? defaults.LeaderboardReadCode : read, values.LeaderboardReadCode);
    }
}
