namespace BeatRider.Game;

public enum AutoplayMode { Off, Full, Idle }

/// <summary>How the game was started: build kind and the helpers for demos and tests.</summary>
public sealed record GameOptions
{
    /// <summary>The touch-controls build kind.</summary>
    public bool Touch { get; init; }

    /// <summary>Full: walks the start-up screens and plays every note; Idle: walks them and never strikes.</summary>
    public AutoplayMode Autoplay { get; init; }

    /// <summary>Full autoplay strikes and lets go this many milliseconds late (early when negative).</summary>
    public int AutoplayOffsetMs { get; init; }

    /// <summary>Whose best score and replays a level keeps (see <see cref="RecordKeys"/>); null: its scene's name.</summary>
    public string? RecordKey { get; init; }
}
