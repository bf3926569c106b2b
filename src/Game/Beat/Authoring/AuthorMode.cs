namespace BeatRider.Game;

/// <summary>What places the notes while a level is being authored.</summary>
public enum AuthorMode
{
    /// <summary>The onset and tempo tracker, a note on every beat it reports.</summary>
    Tracker,

    /// <summary>The spectral beat detector, a note where a bass beat begins.</summary>
    Detector,

    /// <summary>The rider's build key, a note wherever the author presses it.</summary>
    Key,
}
