using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Shows a health value on the slider of its own object; the slider's range is the scene's.</summary>
public sealed class HealthBar : Component
{
    Slider healthBar = null!;

    protected override void OnCreated() => healthBar = Owner.GetComponent<Slider>()!;

    public void SetHealth(float health) => healthBar.Value = health;
}
