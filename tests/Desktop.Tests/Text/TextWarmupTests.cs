/*
 * Loads a headless scene whose only text sits in a switched-off panel, then opens a hidden Raylib
 * window and steps TextWarmup until it is done. Afterwards each expected face from the same
 * FontCache must hold the text's letters and a sample of ASCII. The scene and its text scale are
 * set before Plan reads the runtime, and the window is open before the font cache is made.
 */
using System.Numerics;
using BeatRider.Engine;
using BeatRider.Engine.Desktop;
using Raylib_cs;

namespace BeatRider.Desktop.Tests;

/// <summary>The glyphs of a scene's texts, shown now or later, are made before any frame draws them.</summary>
[Collection(WindowInProcess.Name)]
public sealed class TextWarmupTests
{
    public static TheoryData<string, float, float, int[]> Texts => new()
    {
        { "a grade letter, hidden until the results", 110, 1, [120] },
        { "a label drawn up to twice its size, as large as it fits", 20, 2, [24, 36, 54] },
    };

    [Theory, MemberData(nameof(Texts))]
    public void Every_face_a_hidden_text_may_draw_from_holds_its_letters_and_the_printable_ASCII(string what, float fontSize, float textScale, int[] faces)
    {
        // The ü lies outside ASCII, so filling the faces with the printable ASCII alone would not
        // pass.
        const string Shown = "Zürich 42%";
        var host = new HeadlessHost();
        host.Load(rt =>
        {
            var canvas = rt.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>();
            var panel = rt.Create("Results", canvas);
            panel.AddComponent<UIRect>();
            var text = rt.Create("Grade", panel);
            text.AddComponent<UIRect>().Size = new Vector2(400, 200);
            var label = text.AddComponent<UIText>();
            label.FontSize = fontSize;
            label.Text = Shown;
            panel.SetActive(false);
        });
        host.Runtime.UI.TextScale = textScale;

        // Declared outside the try, so the display is released only after the finally block has
        // closed the window on it.
        using var display = TestDisplay.Open();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "text warm-up");
        try
        {
            // Disposed at the end of the try block, while the window is still open.
            using var fonts = new FontCache(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), host.Runtime.Log);
            var warmup = new TextWarmup(fonts);
            warmup.Plan(host.Runtime);
            // The cap turns a warm-up that never finishes into a failed assertion instead of a
            // hang.
            for (int frame = 0; frame < 100_000 && !warmup.IsDone; frame++) warmup.Step();

            Assert.True(warmup.IsDone, what);
            foreach (int size in faces)
            {
                var face = fonts.Get(size, bold: false);
                foreach (var rune in (Shown + "~AZaz09").EnumerateRunes())
                    Assert.True(face.Holds(rune), $"{what}: the {size} px face lacks '{rune}'");
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the next case can open its own window.
            Raylib.CloseWindow();
        }
    }
}

/// <summary>Raylib keeps one window a process: tests that open one in this process run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowInProcess
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; a test class joins the
    /// collection by this name.
    /// </summary>
    public const string Name = "window in this process";
}
