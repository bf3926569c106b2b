using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// What the player bound for the rider on one device, by name, as settings.json holds it
/// ("keys": key names; "pads": pad button names, "PadA" as in input scripts). Null is the slot's
/// default: a first key is the level's own, a second key none, a pad button the game's. On the
/// pad an empty name is none; names the device does not know are dropped when read.
/// </summary>
public sealed record PlayerBindings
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

    /// <summary>The name bound in each slot, in the order of <see cref="KeySlot.All"/>.</summary>
    static readonly (Func<PlayerBindings, string?> Get, Func<PlayerBindings, string?, PlayerBindings> With)[] Slots =
    [
        (p => p.Up, (p, n) => p with { Up = n }), (p => p.Up2, (p, n) => p with { Up2 = n }),
        (p => p.Down, (p, n) => p with { Down = n }), (p => p.Down2, (p, n) => p with { Down2 = n }),
        (p => p.Left, (p, n) => p with { Left = n }), (p => p.Left2, (p, n) => p with { Left2 = n }),
        (p => p.Right, (p, n) => p with { Right = n }), (p => p.Right2, (p, n) => p with { Right2 = n }),
        (p => p.Strike, (p, n) => p with { Strike = n }), (p => p.Strike2, (p, n) => p with { Strike2 = n }),
    ];

    public string? Named(KeySlot slot) => Slots[slot.Index].Get(this);

    /// <summary>These bindings with the name in the slot (null: back on the slot's default).</summary>
    public PlayerBindings With(KeySlot slot, string? name) => Slots[slot.Index].With(this, name);

    /// <summary>These bindings with the key or button in the slot: <see cref="InputBinding.None"/> is none on the pad, the default for a key.</summary>
    public PlayerBindings Bind(BindingDevice device, KeySlot slot, InputBinding binding) =>
        With(slot, binding.IsNone ? (device.EmptyIsNone ? "" : null) : binding.ToString());

    /// <summary>What the player put in the slot: false for the default, true with the key or button (or none) chosen.</summary>
    public bool TryGet(BindingDevice device, KeySlot slot, out InputBinding binding)
    {
        binding = InputBinding.None;
        var name = Named(slot);
        if (name is null) return false;
        if (name.Length == 0) return device.EmptyIsNone;
        return device.TryParse(name, out binding);
    }

    /// <summary>Names the device does not know (an empty one aside), for the line that says they were dropped.</summary>
    internal IEnumerable<string> UnknownNames(BindingDevice device)
    {
        foreach (var slot in KeySlot.All)
            if (Named(slot) is { Length: > 0 } name && !device.TryParse(name, out _)) yield return name;
    }

    /// <summary>Each name written as the device writes it; a name it does not know puts the slot back on its default.</summary>
    internal PlayerBindings Normalised(BindingDevice device)
    {
        var result = this;
        foreach (var slot in KeySlot.All)
        {
            var name = Named(slot);
            if (name is null) continue;
            string? kept = name.Length == 0 ? (device.EmptyIsNone ? "" : null)
                : device.TryParse(name, out var binding) ? binding.ToString() : null;
            if (kept != name) result = result.With(slot, kept);
        }
        return result;
    }
}
