namespace BeatRider.Engine;

/// <summary>A text in its rectangle. The host measures and wraps it with its font.</summary>
public sealed class UIText : UIGraphic
{
    [SceneSet] string text = "";
    [SceneSet] float fontSize = 24;
    [SceneSet] TextAlign alignment = TextAlign.UpperLeft;
    [SceneSet] bool wordWrap = true;

    public UIText() : base(raycastTarget: false) { }

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Line height in canvas units, before scales.</summary>
    public float FontSize { get => fontSize; set => fontSize = value; }

    public TextAlign Alignment { get => alignment; set => alignment = value; }

    public bool WordWrap { get => wordWrap; set => wordWrap = value; }
}
