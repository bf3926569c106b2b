using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Colours a button's image: <see cref="normal"/> (white shows the art as painted) in every state
/// the button has a sprite of its own for, and a tint by state where it has none (an icon
/// button: cyan under the pointer, magenta while it holds the keyboard selection, darker while
/// pressed, grey when it cannot be used), so every screen shows which choice Enter or Space would take.
/// </summary>
public sealed class ButtonTint : Component
{
    static readonly Color Highlighted = new(0.45f, 1, 1), Selected = new(1, 0.45f, 0.85f), Disabled = new(0.4f, 0.4f, 0.45f);

    public Color normal = Ui.ButtonColor;
    Button button = null!;

    protected override void OnFirstFrame() => button = Owner.GetComponent<Button>()!;

    protected override void OnFrame()
    {
        if (button.TargetImage is not { } image) return;
        var sprites = button.Sprites;
        image.Color = button.State switch
        {
            ButtonState.Highlighted when sprites.Highlighted is null => Times(normal, Highlighted),
            ButtonState.Selected when sprites.Selected is null => Times(normal, Selected),
            ButtonState.Pressed when sprites.Pressed is null => Color.Lerp(normal, Color.Black, 0.3f),
            ButtonState.Disabled when sprites.Disabled is null => Disabled.WithAlpha(normal.A),
            _ => normal,
        };
    }

    static Color Times(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
