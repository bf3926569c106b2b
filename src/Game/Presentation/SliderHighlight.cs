using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Tints a slider's knob while the keyboard has the slider selected, as buttons show theirs, so Left and Right have a visible target.</summary>
public sealed class SliderHighlight : Component
{
    static readonly Color Selected = new(1, 0.8f, 0.3f); // gold: it must stand out on the pink knob

    public UIImage knob = null!;
    Slider slider = null!;

    protected override void OnFirstFrame() => slider = Owner.GetComponent<Slider>()!;

    protected override void OnFrame() => knob.Color = slider.IsSelected ? Selected : Color.White;
}
