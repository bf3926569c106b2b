using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Colours a plain button by its state (brighter when the pointer is over it or it holds the
/// keyboard selection, darker while pressed, grey when it cannot be used), so every screen
/// shows which choice Enter or Space would take.
/// </summary>
public sealed class ButtonTint : Component
{
    public Color normal = Ui.ButtonColor;
    Button button = null!;

    protected override void OnFirstFrame() => button = Owner.GetComponent<Button>()!;

    protected override void OnFrame()
    {
        if (button.TargetImage is not { } image) return;
        image.Color = button.State switch
        {
            ButtonState.Highlighted or ButtonState.Selected => Color.Lerp(normal, Color.White, 0.35f),
            ButtonState.Pressed => Color.Lerp(normal, Color.Black, 0.3f),
            ButtonState.Disabled => new Color(0.4f, 0.4f, 0.45f),
            _ => normal,
        };
    }
}
