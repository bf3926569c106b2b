using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The hit-error bar: each judged press a thin tick at its signed timing error (early left, late
/// right), fading over <see cref="FadeSeconds"/> of game time, with the running mean as a
/// marker under the bar. The ticks are a fixed ring reused from the oldest, so play allocates
/// nothing. Shown while the settings' hit-error-bar option is on, following it at once; the
/// windows and ticks in the chosen palette's hit colours, as the judgement words are.
/// </summary>
public sealed class HitErrorBar : FollowsSettings
{
    public const float FadeSeconds = 3;

    public GameManager gm = null!;
    /// <summary>What the option shows and hides.</summary>
    public SceneObject bar = null!;
    public UIImage[] ticks = [];
    public SceneObject meanMarker = null!;
    /// <summary>The windows in seconds, the bar's half width (the normal window) in canvas units, the ticks' height on the bar.</summary>
    public HitWindows windows;
    public float halfWidth;
    public float tickY;
    /// <summary>The windows' bands, drawn in their hits' colours.</summary>
    public UIImage normalBand = null!, goodBand = null!, perfectBand = null!;
    HitColours tickColours;

    readonly double[] bornAt = new double[RingSize];
    readonly Color[] tickColors = new Color[RingSize];
    int seen, next;

    public const int RingSize = 32;

    /// <summary>The bar shows (the option is on).</summary>
    public bool Shown => bar.ActiveSelf;

    /// <summary>Ticks still visible.</summary>
    public int VisibleTicks
    {
        get
        {
            int n = 0;
            foreach (var tick in ticks) if (tick.Owner.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The hit colours of the palette chosen; a tick already shown keeps its colour until it fades.</summary>
    protected override void Follow(SettingsValues values)
    {
        var hits = NotePalette.Chosen(Runtime).Hits;
        tickColours = hits.Lighter;
        var bands = hits.Dimmer;
        (normalBand.Color, goodBand.Color, perfectBand.Color) = (bands.Normal, bands.Good, bands.Perfect);
    }

    /// <summary>The colour a tick of this error is drawn in.</summary>
    public Color TickColour(double error) => tickColours.Of(error, windows);

    protected override void OnFrame()
    {
        bool show = Runtime.Settings.Game().ShowHitErrorBar;
        if (bar.ActiveSelf != show) bar.SetActive(show);

        var timing = gm.Timing;
        // The scoring began again: so do the ticks.
        if (timing.Count < seen) seen = 0;
        double now = Time.TimeAsDouble;
        while (seen < timing.Count) Place(timing[seen++], now);
        Fade(now);

        double mean = timing.Mean;
        bool hasMean = double.IsFinite(mean);
        if (meanMarker.ActiveSelf != hasMean) meanMarker.SetActive(hasMean);
        if (hasMean) meanMarker.Transform.LocalPosition = new Vector3(XOf(mean), meanMarker.Transform.LocalPosition.Y, 0);
    }

    void Place(double error, double now)
    {
        if (ticks.Length == 0) return;
        int slot = next;
        next = (next + 1) % ticks.Length;
        var tick = ticks[slot];
        tick.Transform.LocalPosition = new Vector3(XOf(error), tickY, 0);
        tickColors[slot] = TickColour(error);
        tick.Color = tickColors[slot];
        bornAt[slot] = now;
        tick.Owner.SetActive(true);
    }

    void Fade(double now)
    {
        for (int i = 0; i < ticks.Length; i++)
        {
            var tick = ticks[i];
            if (!tick.Owner.ActiveSelf) continue;
            float left = 1 - (float)((now - bornAt[i]) / FadeSeconds);
            if (left <= 0)
            {
                tick.Owner.SetActive(false);
                continue;
            }
            var c = tickColors[i];
            tick.Color = new Color(c.R, c.G, c.B, c.A * left);
        }
    }

    /// <summary>The x on the bar of an error; one beyond the normal window sits at its end.</summary>
    float XOf(double error) => windows.Normal > 0 ? (float)Math.Clamp(error / windows.Normal, -1, 1) * halfWidth : 0;
}
