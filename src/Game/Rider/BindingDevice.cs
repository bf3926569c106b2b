using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The keyboard or the gamepad as the rider's bindings see it: what it calls its buttons, which
/// of them it knows, which the game keeps for itself, where the player's choices are kept in the
/// settings, and what a slot falls back to. The one binding model, <see cref="RiderBindings"/>,
/// and the one binding panel serve both through it.
/// </summary>
public sealed class BindingDevice
{
    public static readonly BindingDevice Keys = new(
        "key", "key", "Key", "Esc", "Keys back to the level's own.", emptyIsNone: false,
        accepts: b => !b.IsPad && !b.IsNone,
        reservedUse: b => ReservedKeys.UseOf(b.Key),
        read: v => v.Keys, write: (v, b) => v with { Keys = b },
        fallback: slot => slot.Second ? "the slot is left empty" : "the level's key is used instead",
        anyDown: input => input.TryGetAnyKeyDown(out var key) ? key : InputBinding.None);

    public static readonly BindingDevice Pad = new(
        "pad button", "button", "Pad", "Start", "Pad buttons back to the game's own.", emptyIsNone: true,
        accepts: b => b.IsPad,
        reservedUse: b => PadControls.UseOf(b.PadButton),
        read: v => v.Pads, write: (v, b) => v with { Pads = b },
        fallback: _ => "the default is used instead",
        anyDown: input => input.Pads.TryGetAnyDown(out var button) ? button : InputBinding.None);

    readonly Func<InputBinding, bool> accepts;
    readonly Func<InputBinding, string?> reservedUse;
    readonly Func<GameSettingsValues, PlayerBindings> read;
    readonly Func<GameSettingsValues, PlayerBindings, GameSettingsValues> write;
    readonly Func<KeySlot, string> fallback;
    readonly Func<Input, InputBinding> anyDown;

    BindingDevice(string noun, string shortNoun, string slotPrefix, string pauseLabel, string resetWords, bool emptyIsNone, Func<InputBinding, bool> accepts, Func<InputBinding, string?> reservedUse,
        Func<GameSettingsValues, PlayerBindings> read, Func<GameSettingsValues, PlayerBindings, GameSettingsValues> write,
        Func<KeySlot, string> fallback, Func<Input, InputBinding> anyDown)
    {
        this.anyDown = anyDown;
        Noun = noun;
        ShortNoun = shortNoun;
        SlotPrefix = slotPrefix;
        PauseLabel = pauseLabel;
        ResetWords = resetWords;
        EmptyIsNone = emptyIsNone;
        this.accepts = accepts;
        this.reservedUse = reservedUse;
        this.read = read;
        this.write = write;
        this.fallback = fallback;
    }

    /// <summary>"key", "pad button": in the settings file's warnings and the prompt.</summary>
    public string Noun { get; }

    /// <summary>"key", "button": in "(second key)" and "choose another button".</summary>
    public string ShortNoun { get; }

    /// <summary>"Key", "Pad": the start of the slot buttons' names ("KeyStrike2", "PadUp").</summary>
    public string SlotPrefix { get; }

    /// <summary>What pauses the ride, as the hints name it.</summary>
    public string PauseLabel { get; }

    /// <summary>What the page says once every slot is back on its default.</summary>
    public string ResetWords { get; }

    /// <summary>Whether the player can leave a slot with nothing in it (an empty name), rather than on its default.</summary>
    public bool EmptyIsNone { get; }

    /// <summary>A name of one of this device's keys or buttons.</summary>
    public bool TryParse(string? name, out InputBinding binding) => InputBinding.TryParse(name, out binding) && accepts(binding);

    /// <summary>What the game keeps the key or button for; null for one the rider may have.</summary>
    public string? ReservedUse(InputBinding binding) => binding.IsNone ? null : reservedUse(binding);

    public PlayerBindings Read(GameSettingsValues values) => read(values);

    public GameSettingsValues Write(GameSettingsValues values, PlayerBindings bindings) => write(values, bindings);

    /// <summary>What becomes of a slot whose binding from the file is dropped, in words for the log.</summary>
    public string FallbackWords(KeySlot slot) => fallback(slot);

    /// <summary>A key or button of this device that went down this frame, for the slot waiting for one.</summary>
    public bool TryGetAnyDown(Input input, out InputBinding binding)
    {
        binding = anyDown(input);
        return !binding.IsNone;
    }
}
