using System.Globalization;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// When the results of a finished level show, fills in the timing panel: the mean error (early
/// or late), the spread, and the histogram of the errors over the normal window, early on the
/// left, with the zero line and the perfect window marked.
/// </summary>
public sealed class TimingSummary : Component
{
    public GameManager gm = null!;
    public UIText meanText = null!, spreadText = null!, countText = null!, earlyText = null!, lateText = null!;
    /// <summary>The bars, one per bin, early to late, standing on the chart's floor.</summary>
    public UIImage[] bars = [];
    public UIRect perfectBand = null!;
    public float chartWidth, chartHeight;
    public Color perfectColor, goodColor, normalColor;
    bool filled;

    protected override void OnFrame()
    {
        if (filled || !gm.resultScreen.ActiveSelf) return;
        filled = true;
        var rider = CarController.instance;
        Fill(gm.Timing, NodeObject.Windows(rider is CarController_TopView).InSeconds(rider.speed));
    }

    void Fill(TimingErrors timing, HitWindows windows)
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
        float binSeconds = 2 * windows.Normal / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            var rect = bars[i].Owner.GetComponent<UIRect>()!;
            // A bin with any press stands at least a sliver tall, so one stray press still shows.
            float height = most == 0 || counts[i] == 0 ? 0 : Math.Max(3, chartHeight * counts[i] / most);
            rect.Size = new Vector2(rect.Size.X, height);
            double centre = -windows.Normal + (i + 0.5) * binSeconds;
            double off = Math.Abs(centre);
            bars[i].Color = off <= windows.Perfect ? perfectColor : off <= windows.Good ? goodColor : normalColor;
        }
    }
}
