namespace BeatRider.Engine;

public enum ButtonState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The sprites a button shows in its states other than normal; an empty one keeps the normal sprite.</summary>
public record struct ButtonSprites(Sprite? Highlighted = null, Sprite? Pressed = null, Sprite? Selected = null, Sprite? Disabled = null);

/// <summary>
/// A control that runs <see cref="OnClick"/> when pressed and released under the pointer, or
/// chosen from the keyboard. <see cref="OnPress"/> and <see cref="OnRelease"/> run as the pointer
/// goes down on it and comes up again (wherever it is then), for controls that act while held. It swaps <see cref="TargetImage"/>'s sprite by state; the sprite
/// the image has otherwise (at creation, or as code sets it later) is the normal one.
/// </summary>
public sealed class Button : Component
{
    [SceneSet] bool interactable = true;
    [SceneSet] SceneEvent onClick = new();
    [SceneSet] SceneEvent onPress = new();
    [SceneSet] SceneEvent onRelease = new();
    [SceneSet] ButtonSprites sprites;
    [SceneSet] UIImage? targetImage;
    // Copied too, so that a copy of a live button keeps telling its normal sprite from a state sprite it shows.
    [SceneSet] Sprite? normalSprite;
    [SceneSet] Sprite? shownSprite;
    ButtonState state;
    bool held;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) Owner?.Runtime?.UI.Forget(this);
            ShowState(value ? ButtonState.Normal : ButtonState.Disabled);
        }
    }

    public SceneEvent OnClick => onClick;

    /// <summary>Runs when the pointer goes down on the button.</summary>
    public SceneEvent OnPress => onPress;

    /// <summary>Runs when a press on the button ends: the pointer comes up, or the button goes away or is disabled under it.</summary>
    public SceneEvent OnRelease => onRelease;

    /// <summary>Real time at which the button last came on screen; the keyboard may click it only some time later.</summary>
    public double ShownAt { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// Real seconds after it comes on screen during which the button takes no click at all, by key
    /// or pointer: for screens that appear while the player may still be pressing (an end screen).
    /// The keyboard always waits at least <see cref="UserInterface.KeyGuardSeconds"/>.
    /// </summary>
    public double GuardSeconds { get; set; }

    public ButtonSprites Sprites
    {
        get => sprites;
        set { sprites = value; ShowState(state); }
    }

    /// <summary>The image whose sprite shows the state; the image on the button's own object unless the scene names another.</summary>
    public UIImage? TargetImage
    {
        get => targetImage ??= Owner?.GetComponent<UIImage>();
        set { targetImage = value; ShowState(state); }
    }

    public ButtonState State => state;

    /// <summary>Runs the click actions, as a click would; nothing when not interactable or not active.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }

    internal void Press()
    {
        held = true;
        onPress.Invoke();
    }

    internal void Release()
    {
        if (!held) return;
        held = false;
        onRelease.Invoke();
    }

    /// <summary>Makes this the selected button, which Enter and Space click; nothing when not interactable or not active.</summary>
    public void Select()
    {
        if (interactable && IsActiveAndEnabled) Runtime.UI.Select(this);
    }

    protected internal override void OnCreated() => ShowState(interactable ? ButtonState.Normal : ButtonState.Disabled);

    internal override void OnBecameActive() => ShownAt = Runtime.Time.UnscaledTimeAsDouble;

    internal override void OnBecameInactive()
    {
        Owner.Runtime?.UI.Forget(this);
        ShowState(interactable ? ButtonState.Normal : ButtonState.Disabled);
    }

    internal void ShowState(ButtonState newState)
    {
        state = newState;
        if (TargetImage is null) return;
        if (targetImage!.Sprite != shownSprite) normalSprite = targetImage.Sprite; // set from outside: the new normal look
        var sprite = newState switch
        {
            ButtonState.Highlighted => sprites.Highlighted,
            ButtonState.Pressed => sprites.Pressed,
            ButtonState.Selected => sprites.Selected,
            ButtonState.Disabled => sprites.Disabled,
            _ => null,
        } ?? normalSprite;
        targetImage.Sprite = sprite;
        shownSprite = sprite;
    }
}
