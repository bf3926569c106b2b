namespace BeatRider.Engine;

/// <summary>A scene whose build threw: which one, and a message for people naming the file and the fault.</summary>
public sealed record SceneBuildFailure(int Index, string Scene, string Message, Exception Exception)
{
    /// <summary>
    /// Faults of content (a file that is missing, damaged or breaks a rule) carry messages written
    /// for the author; anything else is a fault in the game, shown with its kind.
    /// </summary>
    public bool IsContentFault => IsContent(Exception);

    public static SceneBuildFailure From(int index, string scene, Exception e)
    {
        return new SceneBuildFailure(index, scene, IsContent(e) ? e.Message : $"{e.GetType().Name}: {e.Message}", e);
    }

    static bool IsContent(Exception e) => e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException;
}
