/*
 * Drives a text field through a headless host and checks focus, typing, deletion, the character
 * limit and submission. Scene builds the field with its text and hint children and returns two
 * lists that fill as the field raises its events. The tests then feed it clicks, keys and text,
 * stepping a frame after each input so that the assertions see its effect.
 */
using static BeatRider.Engine.Tests.UIFixture;

namespace BeatRider.Engine.Tests;

public class TextInputTests
{
    static (HeadlessHost Host, TextInput Input, List<string> Changes, List<string> Submits) Scene(int limit = 0)
    {
        var host = new HeadlessHost();
        TextInput input = null!;
        var changes = new List<string>();
        var submits = new List<string>();
        host.Load(rt =>
        {
            var field = Box(rt, "Nickname", Canvas(rt), 100, 100, 300, 40);
            input = field.Owner.AddComponent<TextInput>();
            input.CharacterLimit = limit;
            input.TextComponent = rt.Create("Text", field.Owner).AddComponent<UIText>();
            input.Placeholder = rt.Create("Hint", field.Owner).AddComponent<UIText>();
            input.OnValueChanged.AddListener(v => changes.Add((string)v!));
            input.OnSubmit.AddListener(v => submits.Add((string)v!));
        });
        return (host, input, changes, submits);
    }

    static void Type(HeadlessHost host, string text)
    {
        host.Input.Type(text);
        host.Step();
    }

    [Fact]
    public void A_click_focuses_typing_appends_and_Enter_submits()
    {
        var (host, input, changes, submits) = Scene();
        Assert.True(input.Placeholder!.Enabled);
        // Text typed before the field has focus is lost, not saved up: it appears neither in the
        // final text nor in the recorded changes.
        Type(host, "ignored");
        Assert.Equal("", input.Text);

        // Canvas point (150, 120) lies inside the field, which spans 100 to 400 across and 100 to
        // 140 up.
        host.Press(Pixel(150, 120));
        host.Release(Pixel(150, 120));
        Assert.True(input.IsFocused);
        Type(host, "Ri");
        Type(host, "der");
        host.TapKey(Key.Enter);

        Assert.Equal("Rider", input.Text);
        Assert.Equal("Rider", input.TextComponent!.Text);
        Assert.False(input.Placeholder.Enabled);
        // A change is raised once per typed batch, not per letter: "Ri", then the whole text
        // "Rider".
        Assert.Equal(["Ri", "Rider"], changes);
        Assert.Equal(["Rider"], submits);
        Assert.False(input.IsFocused);
    }

    [Theory]
    [InlineData(5, "abcdefg", 0, "abcde")]
    [InlineData(3, "a😀bc", 0, "a😀b")]
    [InlineData(0, "ab😀", 1, "ab")]
    [InlineData(0, "ab😀", 2, "a")]
    [InlineData(0, "", 1, "")]
    public void Limit_counts_and_Backspace_deletes_whole_characters(int limit, string typed, int backspaces, string expected)
    {
        // The emoji takes two UTF-16 units but counts as one character, so limit 3 keeps "a😀b",
        // four units long. Limit 0 means no limit.
        var (host, input, _, _) = Scene(limit);
        input.Focus();
        Type(host, typed);
        for (int i = 0; i < backspaces; i++) host.TapKey(Key.Backspace);
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_editing()
    {
        var (host, input, _, _) = Scene();
        input.Focus();
        Type(host, "ab");
        host.Press(Pixel(900, 600));
        host.Release(Pixel(900, 600));
        Type(host, "cd");

        Assert.False(input.IsFocused);
        Assert.Equal("ab", input.Text);
    }
}
