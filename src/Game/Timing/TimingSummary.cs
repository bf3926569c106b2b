using System.Globalization;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// When the results of a finished level show, fills in the timing panel: the mean error (early
/// or late), the spread, and the histogram of the errors over the normal window, early on the
/// left, with the zero line and the perfect window marked, in the chosen palette's hit colours.
/// </summary>
public sealed class TimingSummary : FollowsSettings
{
    public GameManager gm = null!;
    public UIText meanText = null!, spreadText = null!, countText = null!, earlyText = null!, lateText = null!;
    /// <summary>The bars, one per bin, early to late, standing on the chart's floor.</summary>
    public UIImage[] bars = [];
    public UIRect perfectBand = null!;
    /// <summary>The line under the chart that says what the shaded band is, in the band's colour.</summary>
    public UIText legend = null!;
    public float chartWidth, chartHeight;
    HitColours colours;
    HitWindows windows;
    bool filled;

    /// <summary>The palette chosen: also while the results show, from the pause menu over them.</summary>
    protected override void Follow(SettingsValues values)
    {
        colours = NotePalette.Chosen(Runtime).Hits;
        var perfect = colours.Perfect;
        perfectBand.Owner.GetComponent<UIImage>()!.Color = new Color(perfect.R, perfect.G, perfect.B, 0.18f);
        legend.Color = new Color(perfect.R, perfect.G, perfect.B, 0.8f);
        if (filled) ColourBars();
    }

    protected override void OnFrame()
    {
        if (filled || !gm.resultScreen.ActiveSelf) return;
        filled = true;
        var rider = CarController.instance;
        windows = NodeObject.Windows(rider is CarController_TopView).InSeconds(rider.speed);
        Fill(gm.Timing);
    }

    void Fill(TimingErrors timing)
    {
        meanText.Text = TimingFigures.DescribeMean(timing.Mean);
        spreadText.Text = TimingFigures.DescribeSpread(timing.StandardDeviation);
        countText.Text = timing.Count switch
        {
            0 => "no press judged",
            1 => "1 press",
            var n => n.ToString(CultureInfo.InvariantCulture) + " presses",
        };
        string range = TimingFigures.Millis(windows.Normal).ToString("0", CultureInfo.InvariantCulture) + " ms";
        earlyText.Text = range + " early";
        lateText.Text = range + " late";
        if (windows.Normal > 0) perfectBand.Size = new Vector2(chartWidth * windows.Perfect / windows.Normal, chartHeight);

        Span<int> counts = stackalloc int[bars.Length];
        timing.Histogram(counts, -windows.Normal, windows.Normal);
        int most = 0;
        foreach (int c in counts) most = Math.Max(most, c);
        for (int i = 0; i < bars.Length; i++)
        {
            var rect = bars[i].Owner.GetComponent<UIRect>()!;
            // A bin with any press stands at least a sliver tall, so one stray press still shows.
            float height = most == 0 || counts[i] == 0 ? 0 : Math.Max(3, chartHeight * counts[i] / most);
            rect.Size = new Vector2(rect.Size.X, height);
        }
        ColourBars();
    }

    /// <summary>Each bar in the colour of the window its middle lies in.</summary>
    void ColourBars()
    {
        float binSeconds = 2 * windows.Normal / bars.Length;
        for (int i = 0; i < bars.Length; i++)
            bars[i].Color = colours.Of(-windows.Normal + (i + 0.5) * binSeconds, windows);
    }
}
