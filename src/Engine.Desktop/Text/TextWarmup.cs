using System.Diagnostics;
using System.Text;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Makes the glyphs a scene's texts will need before they show. After a scene loads, every text
/// in it, the inactive ones too (the results, the pause menu, the nickname panel), names the
/// face it draws from; each of those faces then rasterises the printable ASCII letters and any
/// other letter the texts hold, a little at the start of each frame, before anything is drawn.
/// A screen that appears later then draws from glyphs already made: made while drawing, a new
/// face and its letters cost the frame that first showed them 10-15 ms, much of it waiting for
/// the queued drawings that use the atlas page being written.
/// </summary>
sealed class TextWarmup(FontCache fonts)
{
    /// <summary>A scene's first frames are its busiest; the warm-up waits these out.</summary>
    public const int FramesBeforeStart = 10;

    /// <summary>Work a frame gives to it (at least one glyph), so it never makes a frame long itself.</summary>
    static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(1);

    readonly List<UIText> texts = new();
    readonly List<float> sizes = new();
    readonly List<Rune> letters = new();
    int size, letter, wait;

    /// <summary>Whether every glyph planned is made.</summary>
    public bool IsDone => size >= sizes.Count;

    /// <summary>Plans the faces and letters the scene's texts may draw, at the window's present size and text scale.</summary>
    public void Plan(Runtime runtime)
    {
        texts.Clear();
        foreach (var root in runtime.RootObjects) root.GetComponentsInChildren(includeInactive: true, texts);
        var planned = new SortedSet<int>();
        var extra = new SortedSet<int>();
        sizes.Clear();
        foreach (var text in texts)
        {
            float canvasScale = CanvasOf(text.Owner)?.Scale ?? 1;
            foreach (float pixelSize in TextDrawer.SizesTried(text.FontSize * canvasScale, runtime.UI.TextScale))
                if (planned.Add(FontCache.BaseSizeFor(pixelSize))) sizes.Add(pixelSize);
            foreach (var rune in text.Text.EnumerateRunes())
                if (rune.Value > '~') extra.Add(rune.Value);
        }
        texts.Clear();
        letters.Clear();
        for (int c = ' '; c <= '~'; c++) letters.Add(new Rune(c));
        foreach (int c in extra) letters.Add(new Rune(c));
        (size, letter, wait) = (0, 0, FramesBeforeStart);
    }

    /// <summary>Goes on with the plan for about <see cref="FrameBudget"/>; called before the frame draws anything.</summary>
    public void Step()
    {
        if (IsDone || wait-- > 0) return;
        long start = Stopwatch.GetTimestamp();
        do
        {
            var face = fonts.Get(sizes[size], bold: false);
            face.Prepare(letters[letter]);
            if (++letter < letters.Count) continue;
            letter = 0;
            size++;
        }
        while (!IsDone && Stopwatch.GetElapsedTime(start) < FrameBudget);
    }

    static Canvas? CanvasOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
