using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. The anchors pick a span of the
/// parent (0..1 per axis; equal anchors pin a point), <see cref="Size"/> is added to that span,
/// and the object's <see cref="Transform.LocalPosition"/> (x, y) places the pivot relative to the
/// pivot's point of the span, so animating local position and scale moves UI like anything else.
/// Rotation does not apply to UI. Objects without a UIRect between two UI objects are passed
/// through; a UI object with no UI parent and no canvas is anchored to the canvas origin.
/// </summary>
public sealed class UIRect : Component
{
    [SceneSet] Vector2 anchorMin = new(0.5f, 0.5f);
    [SceneSet] Vector2 anchorMax = new(0.5f, 0.5f);
    [SceneSet] Vector2 pivot = new(0.5f, 0.5f);
    [SceneSet] Vector2 size = new(100, 100);
    readonly UIParts parts = new();

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Added to the anchor span: the whole size for pinned anchors, a margin for stretched ones.</summary>
    public Vector2 Size { get => size; set => size = value; }

    /// <summary>The pivot's offset from its anchor point: the x and y of the local position.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>The rectangle in canvas units (origin bottom left, y up), with all scales applied.</summary>
    public Rect CanvasRect => Frame().Bounds;

    public bool Contains(Vector2 canvasPoint) => CanvasRect.Contains(canvasPoint);

    /// <summary>The canvas this rectangle is drawn on, or null when it is under none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Owner; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } canvas) return canvas;
            return null;
        }
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    internal UIParts Parts => parts.Of(Owner);

    internal UIFrame Frame()
    {
        if (Parts.Canvas is { } canvas) return canvas.RootFrame;
        return ParentFrame(Owner).Child(this);
    }

    internal static UIFrame ParentFrame(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } canvas) return canvas.RootFrame;
            if (p.GetComponent<UIRect>() is { } rect) return rect.Frame();
        }
        return UIFrame.Detached;
    }
}

/// <summary>
/// The UI components on one object, looked up once and again only when the object gains a
/// component (components are never taken off an object), so the per-frame walk does no searching.
/// </summary>
internal sealed class UIParts
{
    int scannedCount = -1;

    public Canvas? Canvas { get; private set; }
    public UIGraphic? Graphic { get; private set; }
    public Button? Button { get; private set; }
    public Slider? Slider { get; private set; }
    public TextInput? TextInput { get; private set; }
    public ScrollView? ScrollView { get; private set; }
    public LayoutGroup? LayoutGroup { get; private set; }

    public UIParts Of(SceneObject owner)
    {
        var list = owner.ComponentList;
        if (list.Count == scannedCount) return this;
        scannedCount = list.Count;
        Canvas = null; Graphic = null; Button = null; Slider = null; TextInput = null; ScrollView = null; LayoutGroup = null;
        for (int i = list.Count - 1; i >= 0; i--) // backwards, so the first of a kind wins
        {
            switch (list[i])
            {
                case Canvas c: Canvas = c; break;
                case UIGraphic g: Graphic = g; break;
                case Button b: Button = b; break;
                case Slider s: Slider = s; break;
                case TextInput t: TextInput = t; break;
                case ScrollView v: ScrollView = v; break;
                case LayoutGroup l: LayoutGroup = l; break;
            }
        }
        return this;
    }

    /// <summary>The control on this object that takes pointer presses, if it is enabled.</summary>
    public Component? Widget =>
        Button is { Enabled: true } b ? b
        : Slider is { Enabled: true } s ? s
        : TextInput is { Enabled: true } t ? t
        : null;
}
