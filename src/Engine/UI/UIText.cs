namespace BeatRider.Engine;

/// <summary>A text in its rectangle. The host measures and wraps it with its font.</summary>
public sealed class UIText : UIGraphic
{
    [SceneSet] string text = "";
    [SceneSet] float fontSize = 24;
    [SceneSet] TextAlign alignment = TextAlign.UpperLeft;
    [SceneSet] bool wordWrap = true;

    int number;
    string numberSuffix = "";
    bool numberPending;

    public UIText() : base(raycastTarget: false) { }

    public string Text
    {
        get
        {
            if (numberPending)
            {
                text = NumberTexts.Of(number, numberSuffix);
                numberPending = false;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            numberPending = false;
        }
    }

    /// <summary>
    /// Shows a whole number (and a suffix such as "X"). A score or combo refreshed on every strike
    /// makes no text until the text is read, and small numbers come from a shared cache.
    /// </summary>
    public void SetNumber(int value, string suffix = "")
    {
        number = value;
        numberSuffix = suffix;
        numberPending = true;
    }

    /// <summary>Line height in canvas units, before scales.</summary>
    public float FontSize { get => fontSize; set => fontSize = value; }

    public TextAlign Alignment { get => alignment; set => alignment = value; }

    public bool WordWrap { get => wordWrap; set => wordWrap = value; }
}
