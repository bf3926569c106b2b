namespace BeatRider.Engine;

/// <summary>
/// What an action is bound to: one key or one gamepad button (or nothing). Written as the key's
/// name ("Space") or "Pad" and the button's name ("PadA"), so a file of key names reads as before.
/// </summary>
public readonly record struct InputBinding
{
    const string PadPrefix = "Pad";

    static readonly Dictionary<string, PadButton> PadButtonsByName = BuildPadTable();

    InputBinding(Key key, PadButton padButton)
    {
        Key = key;
        PadButton = padButton;
    }

    public static InputBinding None => default;

    /// <summary>The key bound; <see cref="Key.None"/> when a pad button (or nothing) is.</summary>
    public Key Key { get; }

    /// <summary>The pad button bound; <see cref="PadButton.None"/> when a key (or nothing) is.</summary>
    public PadButton PadButton { get; }

    public bool IsNone => Key == Key.None && PadButton == PadButton.None;

    public bool IsPad => PadButton != PadButton.None;

    public static implicit operator InputBinding(Key key) => new(key, PadButton.None);

    public static implicit operator InputBinding(PadButton button) => new(Key.None, button);

    /// <summary>One key name or pad button name, in any case; "None", numbers and lists are not bindings.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (text is null) return false;
        if (KeyName.TryParse(text, out var key))
        {
            binding = key;
            return true;
        }
        if (!PadButtonsByName.TryGetValue(text.Trim(), out var button)) return false;
        binding = button;
        return true;
    }

    /// <summary>The name <see cref="TryParse"/> reads back; empty for nothing bound.</summary>
    public override string ToString() =>
        IsPad ? PadPrefix + PadButton : Key == Key.None ? "" : Key.ToString();

    static Dictionary<string, PadButton> BuildPadTable()
    {
        var table = new Dictionary<string, PadButton>(StringComparer.OrdinalIgnoreCase);
        foreach (var button in Enum.GetValues<PadButton>())
            if (button != PadButton.None) table[PadPrefix + button] = button;
        return table;
    }
}
