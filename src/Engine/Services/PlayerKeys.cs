namespace BeatRider.Engine;

/// <summary>
/// The keys the player chose for the rider, by key name. A first key left null is the level's
/// own; a second key left null is none. Names that are no key are dropped when read.
/// </summary>
public sealed record PlayerKeys
{
    public string? Up { get; init; }
    public string? Up2 { get; init; }
    public string? Down { get; init; }
    public string? Down2 { get; init; }
    /// <summary>Steering seen from above.</summary>
    public string? Left { get; init; }
    public string? Left2 { get; init; }
    public string? Right { get; init; }
    public string? Right2 { get; init; }
    public string? Strike { get; init; }
    public string? Strike2 { get; init; }

    internal PlayerKeys Normalised() => new()
    {
        Up = Known(Up), Up2 = Known(Up2), Down = Known(Down), Down2 = Known(Down2),
        Left = Known(Left), Left2 = Known(Left2), Right = Known(Right), Right2 = Known(Right2),
        Strike = Known(Strike), Strike2 = Known(Strike2),
    };

    /// <summary>The names given that are no key (an empty one means none), for the line that says they were dropped.</summary>
    internal IEnumerable<string> UnknownNames()
    {
        foreach (var name in new[] { Up, Up2, Down, Down2, Left, Left2, Right, Right2, Strike, Strike2 })
            if (!string.IsNullOrEmpty(name) && !KeyName.TryParse(name, out _)) yield return name;
    }

    static string? Known(string? name) => KeyName.TryParse(name, out var key) ? key.ToString() : null;
}
