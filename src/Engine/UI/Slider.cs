using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown left to right by
/// <see cref="FillRect"/> (stretched from the left edge of its parent to the value) and
/// <see cref="HandleRect"/> (pinned at the value). Pressing and dragging over it sets the value
/// from the pointer's position across the fill's parent (the handle's, or the slider's own
/// rectangle when it has neither).
/// </summary>
public sealed class Slider : Component
{
    [SceneSet] float minValue;
    [SceneSet] float maxValue = 1;
    [SceneSet] float value;
    [SceneSet] bool wholeNumbers;
    [SceneSet] bool interactable = true;
    [SceneSet] SceneEvent onValueChanged = new();
    [SceneSet] UIRect? fillRect;
    [SceneSet] UIRect? handleRect;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Runs with the new value (a float) whenever the value changes, not when it is set to what it was.</summary>
    public SceneEvent OnValueChanged => onValueChanged;

    public UIRect? FillRect { get => fillRect; set { fillRect = value; ShowValue(); } }
    public UIRect? HandleRect { get => handleRect; set { handleRect = value; ShowValue(); } }

    /// <summary>Kept within the range (and whole when <see cref="WholeNumbers"/>); NaN is ignored.</summary>
    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>Where the value lies in the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            float span = maxValue - minValue;
            return span == 0 ? 0 : Math.Clamp((value - minValue) / span, 0, 1);
        }
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>Makes this the selected control, whose value Left and Right change; nothing when not interactable or not active.</summary>
    public void Select()
    {
        if (interactable && IsActiveAndEnabled) Runtime.UI.Select(this);
    }

    /// <summary>Whether keyboard navigation has this slider selected.</summary>
    public bool IsSelected => Owner?.Runtime?.UI.Selected == this;

    protected internal override void OnCreated() => Set(value, notify: false);

    /// <summary>The rectangle across which the pointer sets the value, in canvas units.</summary>
    internal Rect ValueArea =>
        (fillRect ?? handleRect) is { } part && part.Owner.Parent?.GetComponent<UIRect>() is { } area
            ? area.CanvasRect
            : GetComponent<UIRect>()?.CanvasRect ?? Rect.Empty;

    internal void SetFromPointer(Vector2 canvasPoint)
    {
        var area = ValueArea;
        if (area.Width <= 0) return;
        NormalizedValue = Math.Clamp((canvasPoint.X - area.X) / area.Width, 0, 1);
    }

    void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, low, high);
        if (wholeNumbers) newValue = Math.Clamp(MathF.Round(newValue), low, high);
        bool changed = newValue != value;
        value = newValue;
        ShowValue();
        if (changed && notify) onValueChanged.Invoke(newValue);
    }

    void ShowValue()
    {
        float t = NormalizedValue;
        if (fillRect is not null)
        {
            fillRect.AnchorMin = fillRect.AnchorMin with { X = 0 };
            fillRect.AnchorMax = fillRect.AnchorMax with { X = t };
        }
        if (handleRect is not null)
        {
            handleRect.AnchorMin = handleRect.AnchorMin with { X = t };
            handleRect.AnchorMax = handleRect.AnchorMax with { X = t };
        }
    }
}
