using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider's keys, or pad buttons, in force: the player's bindings over the defaults (the level
/// file's keys; the game's pad buttons). The same rules on both devices: every key or button
/// drives one slot at most, across both views, so it means one thing in every level; those the
/// game keeps for itself are never the rider's; a binding from the file that breaks a rule is
/// dropped with a line in the log.
/// </summary>
public sealed class RiderBindings
{
    /// <summary>The pad's defaults: the D-pad and the left stick move, A strikes and X is a second strike (a hold with one hand, taps with the other).</summary>
    static readonly InputBinding[] PadDefaults =
    [
        PadButton.Up, PadButton.StickUp, PadButton.Down, PadButton.StickDown,
        PadButton.Left, PadButton.StickLeft, PadButton.Right, PadButton.StickRight,
        PadButton.A, PadButton.X,
    ];

    readonly InputBinding[] slots = new InputBinding[KeySlot.All.Length];

    RiderBindings(BindingDevice device) => Device = device;

    public BindingDevice Device { get; }

    public InputBinding this[KeySlot slot] => slots[slot.Index];

    public InputBinding this[RiderAction action, bool second] => slots[new KeySlot(action, second).Index];

    /// <summary>The game's pad buttons, as nobody rebound them.</summary>
    public static RiderBindings PadDefault { get; } = Pads(new PlayerBindings());

    /// <summary>The level's key for each action, in the order of <see cref="RiderAction"/>, read from its file (a name that is no key gives none).</summary>
    public static Key[] LevelKeys(LevelFile.KeyBindings level) => [ParseKey(level.Up), ParseKey(level.Down), ParseKey(level.Left), ParseKey(level.Right), ParseKey(level.Attack)];

    /// <summary>The defaults of every slot for the keys: the level's key first, no second key.</summary>
    public static InputBinding[] KeyDefaults(IReadOnlyList<Key> levelKeys)
    {
        var defaults = new InputBinding[KeySlot.All.Length];
        foreach (var slot in KeySlot.All)
            if (!slot.Second) defaults[slot.Index] = levelKeys[(int)slot.Action];
        return defaults;
    }

    /// <summary>The defaults of every slot on the device (the level's keys for the keyboard).</summary>
    public static IReadOnlyList<InputBinding> DefaultsOf(BindingDevice device, IReadOnlyList<Key> levelKeys) =>
        device == BindingDevice.Pad ? PadDefaults : KeyDefaults(levelKeys);

    /// <summary>The keys in force over the level's own.</summary>
    public static RiderBindings Keys(PlayerBindings bound, IReadOnlyList<Key> levelKeys) => Resolve(BindingDevice.Keys, bound, KeyDefaults(levelKeys));

    /// <summary>The pad buttons in force over the game's own.</summary>
    public static RiderBindings Pads(PlayerBindings bound) => Resolve(BindingDevice.Pad, bound, PadDefaults);

    /// <summary>
    /// The bindings in force: the player's first, then the defaults in the slots left to them, each
    /// key or button in one slot at most (a binding wins over another slot's default; a file that
    /// names one twice keeps it in the first slot).
    /// </summary>
    public static RiderBindings Resolve(BindingDevice device, PlayerBindings bound, IReadOnlyList<InputBinding> defaults)
    {
        var result = new RiderBindings(device);
        foreach (var slot in KeySlot.All)
            if (bound.TryGet(device, slot, out var binding) && device.ReservedUse(binding) is null && !result.Has(binding))
                result.slots[slot.Index] = binding;
        foreach (var slot in KeySlot.All)
            if (!bound.TryGet(device, slot, out _) && !result.Has(defaults[slot.Index])) result.slots[slot.Index] = defaults[slot.Index];
        return result;
    }

    /// <summary>Why the key or button cannot go into the slot, in words for the player; null when it can.</summary>
    public string? Refusal(KeySlot slot, InputBinding binding)
    {
        if (Device.ReservedUse(binding) is { } use) return $"{Label(binding)} is kept by the game for {use}; choose another {Device.ShortNoun}.";
        foreach (var other in KeySlot.All)
            if (other != slot && slots[other.Index] == binding)
                return $"{Label(binding)} already does {ActionLabel(other.Action)}; choose another {Device.ShortNoun} or rebind that first.";
        return null;
    }

    /// <summary>
    /// The bindings as read from settings.json, with each one the Settings screen would refuse
    /// dropped, so that its slot falls back to its default: one the game keeps, or one an earlier
    /// slot already has (in either view). Each drop is said through <paramref name="warn"/>.
    /// </summary>
    public static PlayerBindings Checked(BindingDevice device, PlayerBindings bound, Action<string> warn)
    {
        var kept = bound;
        var taken = new Dictionary<InputBinding, KeySlot>();
        foreach (var slot in KeySlot.All)
        {
            if (!bound.TryGet(device, slot, out var binding) || binding.IsNone) continue;
            string? why = device.ReservedUse(binding) is { } use ? $"the game keeps {Label(binding)} for {use}"
                : taken.TryGetValue(binding, out var earlier) ? $"{Label(binding)} already does {ActionLabel(earlier.Action)}"
                : null;
            if (why is null)
            {
                taken[binding] = slot;
                continue;
            }
            kept = kept.With(slot, null);
            string name = binding.IsPad ? binding.PadButton.ToString() : binding.Key.ToString();
            warn($"settings: the {device.Noun} {name} for {ActionLabel(slot.Action)}{(slot.Second ? $" (second {device.ShortNoun})" : "")} is dropped: {why}; {device.FallbackWords(slot)}");
        }
        return kept;
    }

    /// <summary>One of the action's keys or buttons went down this frame, with the moment the first such press arrived (NaN for a key: it has no moment of its own).</summary>
    public bool TryGetDown(Input input, RiderAction action, out double time)
    {
        bool first = Down(input, this[action, false], out var a), second = Down(input, this[action, true], out var b);
        time = first && second ? Math.Min(a, b) : first ? a : b;
        return first || second;
    }

    /// <summary>One of the action's keys or buttons went up this frame, with the moment the last such release arrived (NaN for a key).</summary>
    public bool TryGetUp(Input input, RiderAction action, out double time)
    {
        bool first = Up(input, this[action, false], out var a), second = Up(input, this[action, true], out var b);
        time = first && second ? Math.Max(a, b) : first ? a : b;
        return first || second;
    }

    /// <summary>One of the action's keys or buttons is held (a pad button on any pad).</summary>
    public bool Held(Input input, RiderAction action) => input.Get(this[action, false]) || input.Get(this[action, true]);

    static bool Down(Input input, InputBinding binding, out double time)
    {
        time = double.NaN;
        return binding.IsPad ? input.Pads.TryGetDown(binding.PadButton, out time) : input.GetKeyDown(binding.Key);
    }

    static bool Up(Input input, InputBinding binding, out double time)
    {
        time = double.NaN;
        return binding.IsPad ? input.Pads.TryGetUp(binding.PadButton, out time) : input.GetKeyUp(binding.Key);
    }

    public static string ActionLabel(RiderAction action) => action switch
    {
        RiderAction.Up => "lane up",
        RiderAction.Down => "lane down",
        RiderAction.Left => "steer left",
        RiderAction.Right => "steer right",
        _ => "strike",
    };

    /// <summary>What the hints call the action's key or button: its first, or its second where the first is left empty.</summary>
    public string Name(RiderAction action) =>
        Label(this[action, false].IsNone && !this[action, true].IsNone ? this[action, true] : this[action, false]);

    /// <summary>A key or pad button as hints and the Settings screen show it; a dash for none.</summary>
    public static string Label(InputBinding binding) => binding.IsPad ? PadLabel(binding.PadButton) : KeyLabel(binding.Key);

    static string KeyLabel(Key key) => key switch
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

    static string PadLabel(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.Up => "D-pad Up",
        PadButton.Down => "D-pad Down",
        PadButton.Left => "D-pad Left",
        PadButton.Right => "D-pad Right",
        PadButton.StickUp => "Stick Up",
        PadButton.StickDown => "Stick Down",
        PadButton.StickLeft => "Stick Left",
        PadButton.StickRight => "Stick Right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        _ => button.ToString(),
    };

    bool Has(InputBinding binding) => !binding.IsNone && Array.IndexOf(slots, binding) >= 0;

    static Key ParseKey(string? name) => KeyName.TryParse(name, out var key) ? key : Key.None;
}
