using System.Text;

namespace BeatRider.Engine;

/// <summary>
/// A one-line text field. A click focuses it and a click elsewhere ends the editing; while it
/// is focused, typed text goes to it (and to nothing else in the UI), Backspace deletes the last
/// character, Enter submits and ends the editing, Escape ends the editing without submitting.
/// Characters are counted as Unicode code points, so a character outside the basic plane (two
/// UTF-16 units) counts once against <see cref="CharacterLimit"/> and goes with one Backspace.
/// </summary>
public sealed class TextInput : Component
{
    [SceneSet] string text = "";
    [SceneSet] int characterLimit;
    [SceneSet] UIText? textComponent;
    [SceneSet] UIText? placeholder;
    [SceneSet] SceneEvent onValueChanged = new();
    [SceneSet] SceneEvent onSubmit = new();

    /// <summary>Setting it applies the character limit and runs <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text { get => text; set => SetText(value, notify: true); }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); SetText(text, notify: true); }
    }

    public UIText? TextComponent { get => textComponent; set { textComponent = value; ShowText(); } }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public UIText? Placeholder { get => placeholder; set { placeholder = value; ShowText(); } }

    /// <summary>Runs with the new text (a string) whenever it changes.</summary>
    public SceneEvent OnValueChanged => onValueChanged;

    /// <summary>Runs with the text when Enter is pressed while focused.</summary>
    public SceneEvent OnSubmit => onSubmit;

    public bool IsFocused => Owner?.Runtime?.UI.Focused == this;

    public void Focus()
    {
        if (IsActiveAndEnabled) Runtime.UI.Focus(this);
    }

    public void Unfocus()
    {
        if (IsFocused) Runtime.UI.Focus(null);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    protected internal override void OnCreated() => SetText(text, notify: false);

    internal override void OnBecameInactive() => Unfocus();

    /// <summary>Handles this frame's keys and typed text; called by the UI while focused.</summary>
    internal void HandleKeys(Input input)
    {
        if (input.TypedText.Length > 0) Append(input.TypedText);
        if (input.GetKeyDown(Key.Backspace)) DeleteLast();
        if (input.GetKeyDown(Key.Enter))
        {
            Unfocus();
            onSubmit.Invoke(text);
        }
        else if (input.GetKeyDown(Key.Escape)) Unfocus();
    }

    void Append(string typed)
    {
        var sb = new StringBuilder(text);
        int count = CountCharacters(text);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (characterLimit > 0 && count >= characterLimit) break;
            if (Rune.IsControl(rune)) continue;
            sb.Append(rune.ToString());
            count++;
        }
        SetText(sb.ToString(), notify: true);
    }

    void DeleteLast()
    {
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
        SetText(text[..^cut], notify: true);
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && CountCharacters(value) > characterLimit) value = FirstCharacters(value, characterLimit);
        bool changed = value != text;
        text = value;
        ShowText();
        if (changed && notify) onValueChanged.Invoke(text);
    }

    void ShowText()
    {
        if (textComponent is not null) textComponent.Text = text;
        if (placeholder is not null) placeholder.Enabled = text.Length == 0;
    }

    static int CountCharacters(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    static string FirstCharacters(string s, int count)
    {
        int units = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            if (count-- == 0) break;
            units += rune.Utf16SequenceLength;
        }
        return s[..units];
    }
}
