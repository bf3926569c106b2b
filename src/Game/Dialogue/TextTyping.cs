using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Types its text into its own text element one character at a time, in real time.</summary>
public sealed class TextTyping : Component
{
    UIText textBox = null!;
    public string text = "";
    readonly WaitForRealSeconds typeSpeed = new(0.03f);

    protected override void OnFirstFrame() => textBox = Owner.GetComponent<UIText>()!;

    public void StartTyping() => StartRoutine(nameof(TypeText));

    IEnumerator TypeText()
    {
        textBox ??= Owner.GetComponent<UIText>()!;
        textBox.Text = "";
        var characters = text;
        foreach (var c in characters)
        {
            textBox.Text += c;
            yield return typeSpeed;
        }
    }
}
