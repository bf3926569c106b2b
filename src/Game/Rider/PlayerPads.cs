using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The gamepad buttons the player chose for the rider, by button name ("PadA", as in input
/// scripts). Null is the game's default button for that slot; an empty name is none.
/// </summary>
public sealed record PlayerPads
{
    public string? Up { get; init; }
    public string? Up2 { get; init; }
    public string? Down { get; init; }
    public string? Down2 { get; init; }
    public string? Left { get; init; }
    public string? Left2 { get; init; }
    public string? Right { get; init; }
    public string? Right2 { get; init; }
    public string? Strike { get; init; }
    public string? Strike2 { get; init; }

    /// <summary>The name bound in each slot, in the order of <see cref="KeySlot.All"/>.</summary>
    static readonly (Func<PlayerPads, string?> Get, Func<PlayerPads, string?, PlayerPads> With)[] Slots =
    [
        (p => p.Up, (p, n) => p with { Up = n }), (p => p.Up2, (p, n) => p with { Up2 = n }),
        (p => p.Down, (p, n) => p with { Down = n }), (p => p.Down2, (p, n) => p with { Down2 = n }),
        (p => p.Left, (p, n) => p with { Left = n }), (p => p.Left2, (p, n) => p with { Left2 = n }),
        (p => p.Right, (p, n) => p with { Right = n }), (p => p.Right2, (p, n) => p with { Right2 = n }),
        (p => p.Strike, (p, n) => p with { Strike = n }), (p => p.Strike2, (p, n) => p with { Strike2 = n }),
    ];

    public string? Named(KeySlot slot) => Slots[slot.Index].Get(this);

    /// <summary>These bindings with the button in the slot: <see cref="PadButton.None"/> leaves the slot empty.</summary>
    public PlayerPads Bind(KeySlot slot, PadButton button) =>
        Slots[slot.Index].With(this, button == PadButton.None ? "" : ((InputBinding)button).ToString());

    /// <summary>The slot back on the game's default button.</summary>
    public PlayerPads Unbind(KeySlot slot) => Slots[slot.Index].With(this, null);

    /// <summary>What the slot holds: false for the default, true with the button (or none) the player chose.</summary>
    public bool TryGet(KeySlot slot, out PadButton button)
    {
        button = PadButton.None;
        var name = Named(slot);
        if (name is null) return false;
        if (name.Length > 0 && InputBinding.TryParse(name, out var binding)) button = binding.PadButton;
        return true;
    }

    /// <summary>Names that are no pad button, dropped (the slot back on its default) with a line saying so.</summary>
    internal IEnumerable<string> UnknownNames()
    {
        foreach (var slot in KeySlot.All)
            if (Named(slot) is { Length: > 0 } name && !IsPadButton(name)) yield return name;
    }

    internal PlayerPads Normalised()
    {
        var result = this;
        foreach (var slot in KeySlot.All)
            if (Named(slot) is { } name)
                result = name.Length == 0 ? result : IsPadButton(name) ? result.Bind(slot, Parse(name)) : result.Unbind(slot);
        return result;
    }

    static bool IsPadButton(string name) => InputBinding.TryParse(name, out var b) && b.IsPad;

    static PadButton Parse(string name) => InputBinding.TryParse(name, out var b) ? b.PadButton : PadButton.None;
}
