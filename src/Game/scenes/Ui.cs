/*
 * Creates scene objects with their components already set up, so that screen code states only
 * place, size, text and action. A canvas is the root; Rect places an object at an anchor of its
 * parent, Panel and Text build on Rect, and Button and Slider build on Panel. Objects are made
 * through the runtime given to the constructor, and the caller keeps whatever is returned to wire
 * it up further.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Builds user-interface objects for scenes: canvases, panels, texts, buttons and sliders.</summary>
public sealed class Ui(Runtime rt)
{
    public static readonly Color PanelColor = new(0.06f, 0.04f, 0.14f, 0.92f);
    /// <summary>
    /// Used twice: for a new button's image and as the resting colour in ButtonTint, which repaints
    /// the image each frame. To recolour one button, set its ButtonTint's normal; a colour put on
    /// the image alone is overwritten.
    /// </summary>
    public static readonly Color ButtonColor = new(0.85f, 0.2f, 0.65f);
    public static readonly Color AccentColor = new(0.3f, 0.95f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.94f, 1f);

    /// <summary>Anchor points as fractions of the parent rectangle.</summary>
    public static class At
    {
        /// <summary>
        /// The y fraction grows upwards, 1 being the top edge, so moving down from Top takes a
        /// negative offset.
        /// </summary>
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
        // Both anchors on one point keep the size fixed whatever the parent's size. With the pivot
        // there too, TopRight at (-20, -20) puts the object's own top right corner 20 units in
        // from the parent's.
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
        // Without a colour no image is added, so the object only groups its children.
        if (color is { } c) o.AddComponent<UIImage>().Color = c;
        return o;
    }

    /// <summary>
    /// A null colour means PanelColor, not transparent.
    /// </summary>
    public SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        var image = o.AddComponent<UIImage>();
        image.Color = color ?? PanelColor;
        image.Sprite = sprite;
        return o;
    }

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

    /// <summary>A button with a label that calls the target's method by name when clicked.</summary>
    public Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Component? target = null, string? method = null, object? argument = null, float fontSize = 26)
    {
        var o = Panel(parent, name, anchor, position, size, ButtonColor);
        var b = o.AddComponent<Button>();
        // ButtonTint skips a button that has no target image, so without this line hovering and
        // pressing would show nothing.
        b.TargetImage = o.GetComponent<UIImage>();
        o.AddComponent<ButtonTint>();
        // Needs both target and method; with either missing the button is built with no click
        // action, for the caller to add.
        if (target is not null && method is not null) b.OnClick.AddCall(target, method, argument);
        var text = Text(o, "Label", label, At.Center, Vector2.Zero, size, fontSize);
        // Replaces the fixed placement just given by Text, so the label covers the button and is
        // centred by its alignment.
        text.Owner.GetComponent<UIRect>()!.FillParent();
        return b;
    }

    /// <summary>Makes the button take the keyboard selection whenever it shows (a screen's main choice).</summary>
    public static Button Main(Button button)
    {
        // SelectWhenShown acts only while nothing is selected or focused, so mark one button per
        // screen; with two, whichever runs first would win.
        button.Owner.AddComponent<SelectWhenShown>();
        return button;
    }

    /// <summary>
    /// The panel is the dark track, and its child "Fill" is the coloured part that the slider
    /// controls through FillRect.
    /// </summary>
    public Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value, Color fill)
    {
        var o = Panel(parent, name, anchor, position, size, new Color(0, 0, 0, 0.6f));
        var s = o.AddComponent<Slider>();
        var bar = rt.Create("Fill", o);
        var fillRect = bar.AddComponent<UIRect>();
        fillRect.FillParent();
        bar.AddComponent<UIImage>().Color = fill;
        s.MinValue = min;
        s.MaxValue = max;
        s.FillRect = fillRect;
        // Set last, once range and fill are in place, and without notifying, so building a slider
        // triggers no value call.
        s.SetValueWithoutNotify(value);
        return s;
    }
}
