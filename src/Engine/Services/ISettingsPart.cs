namespace BeatRider.Engine;

/// <summary>
/// A record a game keeps in the settings file beside the engine's fields (<see cref="Settings.Part{T}"/>).
/// Its fields are written at the top level of the file, so their names must differ from the
/// engine's and from every other part's.
/// </summary>
public interface ISettingsPart<TSelf> where TSelf : class, ISettingsPart<TSelf>, new()
{
    /// <summary>The values brought into range, as on load and on every change.</summary>
    TSelf Normalised();

    /// <summary>What of the values as read from <paramref name="file"/> will be dropped by <see cref="Normalised"/>, in words for the log.</summary>
    IEnumerable<string> Faults(string file);
}
