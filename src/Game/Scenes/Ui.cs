using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Builds user-interface objects for scenes: canvases, panels, texts, buttons and sliders, skinned
/// with the <c>ui</c> sheet's nine-slice art at the scene's pixel size.
/// </summary>
public sealed class Ui(Runtime rt)
{
    /// <summary>The colour button art is drawn in: white shows it as painted.</summary>
    public static readonly Color ButtonColor = Color.White;
    public static readonly Color AccentColor = new(0.3f, 0.95f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.94f, 1f);

    // Widths of the painted frames in the ui sheet.
    static readonly SliceBorder PanelBorder = SliceBorder.All(6), ButtonBorder = SliceBorder.All(4), TrackBorder = SliceBorder.All(3);
    // The fill lines up with the track's inner rows; its end columns are clear.
    static readonly SliceBorder FillBorder = new(1, 1, 3, 3);

    public GameArt Art { get; } = new(rt.Resources, rt.Log);

    /// <summary>Anchor points as fractions of the parent rectangle.</summary>
    public static class At
    {
        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 Top = new(0.5f, 1);
        public static readonly Vector2 Bottom = new(0.5f, 0);
        public static readonly Vector2 TopLeft = new(0, 1);
        public static readonly Vector2 TopRight = new(1, 1);
        public static readonly Vector2 BottomLeft = new(0, 0);
        public static readonly Vector2 BottomRight = new(1, 0);
        public static readonly Vector2 Left = new(0, 0.5f);
        public static readonly Vector2 Right = new(1, 0.5f);
    }

    public SceneObject Canvas(string name, int sortOrder)
    {
        var o = rt.Create(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UIRect>();
        return o;
    }

    /// <summary>An empty rectangle anchored at a point of its parent (its pivot there too).</summary>
    public SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = rt.Create(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.Size = size;
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public SceneObject Fill(SceneObject parent, string name, Color? color = null)
    {
        var o = rt.Create(name, parent);
        o.AddComponent<UIRect>().FillParent();
        if (color is { } c) o.AddComponent<UIImage>().Color = c;
        return o;
    }

    /// <summary>A plain box of a colour that takes no clicks: bars, bands and marks of charts.</summary>
    public UIImage Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchor, position, size).AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A sprite over a rectangle, nine-sliced when given a border.</summary>
    public UIImage Image(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, SliceBorder border = default)
    {
        var image = Rect(parent, name, anchor, position, size).AddComponent<UIImage>();
        image.Sprite = sprite;
        image.SliceBorder = border;
        return image;
    }

    public SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Image(parent, name, Art["ui", "panel"], anchor, position, size, PanelBorder).Owner;

    public UIText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>A button with a label that calls the target's method by name when clicked; its art shows its state.</summary>
    public Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Component? target = null, string? method = null, object? argument = null, float fontSize = 26)
    {
        var b = IconButton(parent, name, Art["ui", "button_normal"], anchor, position, size, target, method, argument);
        b.TargetImage!.SliceBorder = ButtonBorder;
        b.Sprites = new ButtonSprites(Art["ui", "button_highlighted"], Art["ui", "button_pressed"], Art["ui", "button_selected"], Art["ui", "button_disabled"]);
        var text = Text(b.Owner, "Label", label, At.Center, Vector2.Zero, size, fontSize);
        text.Owner.GetComponent<UIRect>()!.FillParent();
        return b;
    }

    /// <summary>A button drawn as one sprite; without sprites of its own for the other states it shows them by tint.</summary>
    public Button IconButton(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Component? target = null, string? method = null, object? argument = null)
    {
        var image = Image(parent, name, sprite, anchor, position, size);
        var b = image.Owner.AddComponent<Button>();
        b.TargetImage = image;
        image.Owner.AddComponent<ButtonTint>();
        if (target is not null && method is not null) b.OnClick.AddCall(target, method, argument);
        return b;
    }

    /// <summary>Makes the button take the keyboard selection whenever it shows (a screen's main choice).</summary>
    /// <summary>
    /// Real seconds an end screen (results, lose screen, the nickname panel) takes no click for:
    /// it comes up while the player may still be pressing from the ride, and a mashed key must
    /// not take one of its buttons.
    /// </summary>
    public const double EndScreenGuardSeconds = 1.0;

    /// <summary>Every button of an end screen waits <see cref="EndScreenGuardSeconds"/> after it appears before it takes a click.</summary>
    public static void GuardEndScreen(SceneObject screen)
    {
        foreach (var button in screen.GetComponentsInChildren<Button>(includeInactive: true))
            button.GuardSeconds = EndScreenGuardSeconds;
    }

    /// <summary>
    /// How an end screen's buttons are taken, in the words of the device used last, along the
    /// screen's foot on a band that hides the ride's hint under it.
    /// </summary>
    public void EndScreenHint(SceneObject screen)
    {
        var band = Box(screen, "HintBand", At.Bottom, Vector2.Zero, new Vector2(1280, 48), new Color(0.02f, 0.02f, 0.08f, 1));
        DeviceHint.On(Text(band.Owner, "Hint", "", At.Center, Vector2.Zero, new Vector2(900, 32), 20, color: new Color(1, 1, 1, 0.7f)),
            "Arrows: choose    Enter: take", "D-pad: choose    A: take");
    }

    public static Button Main(Button button)
    {
        button.Owner.AddComponent<SelectWhenShown>();
        return button;
    }

    /// <summary>The sprite's size in canvas units at the UI's pixel scale.</summary>
    public static Vector2 PixelSize(Sprite sprite) => new Vector2(sprite.Rect.W, sprite.Rect.H) * UIImage.DefaultPixelScale;

    /// <summary>A slider on the ui sheet's track, with its fill and a knob at the value.</summary>
    public Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value)
    {
        var track = Image(parent, name, Art["ui", "slider_track"], anchor, position, size, TrackBorder);
        var s = track.Owner.AddComponent<Slider>();
        var fill = Image(track.Owner, "Fill", Art["ui", "slider_fill"], At.Left, Vector2.Zero, size, FillBorder);
        fill.Owner.GetComponent<UIRect>()!.FillParent();
        var knob = Art["ui", "slider_knob"];
        var handle = Image(track.Owner, "Handle", knob, At.Center, Vector2.Zero, PixelSize(knob));
        s.MinValue = min;
        s.MaxValue = max;
        s.FillRect = fill.Owner.GetComponent<UIRect>();
        s.HandleRect = handle.Owner.GetComponent<UIRect>();
        track.Owner.AddComponent<SliderHighlight>().knob = handle;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
