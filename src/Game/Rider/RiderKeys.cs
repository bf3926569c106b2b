using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider's keys in force: the player's bindings over the level file's keys, which are the
/// defaults only. Also says whether a key may go into a slot: every key drives one slot at most,
/// and the keys the game keeps for itself are never the rider's. The rule holds across both
/// views (lanes in the side view, columns seen from above), so a key means one thing in every
/// level and no binding changes meaning when the next level is seen from the other side.
/// </summary>
public sealed class RiderKeys
{
    readonly Key[] keys = new Key[KeySlot.All.Length];

    RiderKeys() { }

    public Key this[KeySlot slot] => keys[slot.Index];

    public Key this[RiderAction action, bool second] => keys[new KeySlot(action, second).Index];

    /// <summary>The level's key for each action, in the order of <see cref="RiderAction"/>, read from its file (a name that is no key gives none).</summary>
    public static Key[] LevelDefaults(LevelFile.KeyBindings level) => [Parse(level.Up), Parse(level.Down), Parse(level.Left), Parse(level.Right), Parse(level.Attack)];

    /// <summary>The keys in force. A level key that the player has bound elsewhere gives way to the binding.</summary>
    public static RiderKeys Resolve(PlayerKeys bound, IReadOnlyList<Key> levelDefaults)
    {
        var result = new RiderKeys();
        foreach (var slot in KeySlot.All)
        {
            // A file edited by hand may name a key twice: the first slot keeps it.
            var key = Parse(Named(bound, slot));
            if (Array.IndexOf(result.keys, key) < 0) result.keys[slot.Index] = key;
        }
        foreach (var slot in KeySlot.All)
        {
            if (slot.Second || result.keys[slot.Index] != Key.None) continue;
            var fallback = levelDefaults[(int)slot.Action];
            if (Array.IndexOf(result.keys, fallback) < 0) result.keys[slot.Index] = fallback;
        }
        return result;
    }

    /// <summary>Whether the key drives the action, through either of its slots.</summary>
    public bool Drives(RiderAction action, Key key) => key != Key.None && (this[action, false] == key || this[action, true] == key);

    /// <summary>Why the key cannot go into the slot, in words for the player; null when it can.</summary>
    public string? Refusal(KeySlot slot, Key key)
    {
        if (ReservedKeys.UseOf(key) is { } use) return $"{KeyLabel(key)} is kept by the game for {use}; choose another key.";
        foreach (var other in KeySlot.All)
            if (other != slot && keys[other.Index] == key)
                return $"{KeyLabel(key)} already does {ActionLabel(other.Action)}; choose another key or rebind that first.";
        return null;
    }

    /// <summary>
    /// The bindings as read from settings.json, with each one the Settings screen would refuse
    /// dropped, so that its slot falls back to its default: a key the game keeps, or a key an
    /// earlier slot already has (in either view). Each drop is said through <paramref name="warn"/>.
    /// </summary>
    public static PlayerKeys Checked(PlayerKeys bound, Action<string> warn)
    {
        var kept = bound;
        var taken = new Dictionary<Key, KeySlot>();
        foreach (var slot in KeySlot.All)
        {
            if (!KeyName.TryParse(Named(bound, slot), out var key) || key == Key.None) continue;
            string? why = ReservedKeys.UseOf(key) is { } use ? $"the game keeps {KeyLabel(key)} for {use}"
                : taken.TryGetValue(key, out var earlier) ? $"{KeyLabel(key)} already does {ActionLabel(earlier.Action)}"
                : null;
            if (why is null)
            {
                taken[key] = slot;
                continue;
            }
            kept = Bind(kept, slot, Key.None);
            warn($"settings: the key {key} for {ActionLabel(slot.Action)}{(slot.Second ? " (second key)" : "")} is dropped: {why}; {(slot.Second ? "the slot is left empty" : "the level's key is used instead")}");
        }
        return kept;
    }

    /// <summary>The bindings with the key in the slot (none clears a second key, or gives a first key back to the level).</summary>
    public static PlayerKeys Bind(PlayerKeys bound, KeySlot slot, Key key)
    {
        string? name = key == Key.None ? null : key.ToString();
        return slot switch
        {
            { Action: RiderAction.Up, Second: false } => bound with { Up = name },
            { Action: RiderAction.Up, Second: true } => bound with { Up2 = name },
            { Action: RiderAction.Down, Second: false } => bound with { Down = name },
            { Action: RiderAction.Down, Second: true } => bound with { Down2 = name },
            { Action: RiderAction.Left, Second: false } => bound with { Left = name },
            { Action: RiderAction.Left, Second: true } => bound with { Left2 = name },
            { Action: RiderAction.Right, Second: false } => bound with { Right = name },
            { Action: RiderAction.Right, Second: true } => bound with { Right2 = name },
            { Action: RiderAction.Strike, Second: false } => bound with { Strike = name },
            _ => bound with { Strike2 = name },
        };
    }

    public static string ActionLabel(RiderAction action) => action switch
    {
        RiderAction.Up => "lane up",
        RiderAction.Down => "lane down",
        RiderAction.Left => "steer left",
        RiderAction.Right => "steer right",
        _ => "strike",
    };

    /// <summary>A key as the settings screen shows it; a dash for none.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>The key name the bindings give the slot; null for none.</summary>
    public static string? Named(PlayerKeys bound, KeySlot slot) => slot switch
    {
        { Action: RiderAction.Up, Second: false } => bound.Up,
        { Action: RiderAction.Up, Second: true } => bound.Up2,
        { Action: RiderAction.Down, Second: false } => bound.Down,
        { Action: RiderAction.Down, Second: true } => bound.Down2,
        { Action: RiderAction.Left, Second: false } => bound.Left,
        { Action: RiderAction.Left, Second: true } => bound.Left2,
        { Action: RiderAction.Right, Second: false } => bound.Right,
        { Action: RiderAction.Right, Second: true } => bound.Right2,
        { Action: RiderAction.Strike, Second: false } => bound.Strike,
        _ => bound.Strike2,
    };

    static Key Parse(string? name) => KeyName.TryParse(name, out var key) ? key : Key.None;
}
