using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// Builds the hit-error bar at the bottom centre of the play screen, above the key hints: the
/// normal, good and perfect windows drawn to scale at the rider's speed, the ring of ticks and
/// the mean marker, a small triangle under the bar.
/// </summary>
public static class HitErrorBarUi
{
    public const float Width = 480, HalfWidth = Width / 2;
    const float BandHeight = 8, BandY = 5, TickWidth = 3, TickHeight = 22;

    public static HitErrorBar Build(Ui ui, GameManager gm, CarController car)
    {
        var canvas = ui.Canvas("HitErrorCanvas", sortOrder: 11); // just over the HUD, under every screen
        var view = canvas.AddComponent<HitErrorBar>();
        var windows = NodeObject.Windows(car is CarController_TopView).InSeconds(car.speed);

        // Between the road's edge and the key hints under it.
        var bar = ui.Rect(canvas, "HitErrorBar", At.Bottom, new Vector2(0, 36), new Vector2(Width + 20, 34));
        ui.Box(bar, "Backdrop", At.Center, Vector2.Zero, new Vector2(Width + 20, 34), new Color(0.02f, 0.02f, 0.08f, 0.6f));
        // Narrower windows drawn over wider ones, each a little taller, so the three read apart;
        // the bar colours them in the chosen palette's hit colours.
        view.normalBand = Band(ui, bar, "Normal", 1, BandHeight - 4);
        view.goodBand = Band(ui, bar, "Good", windows.Good / windows.Normal, BandHeight - 2);
        view.perfectBand = Band(ui, bar, "Perfect", windows.Perfect / windows.Normal, BandHeight);
        ui.Box(bar, "Centre", At.Center, new Vector2(0, BandY), new Vector2(2, BandHeight + 10), new Color(1, 1, 1, 0.6f));

        var ticks = new UIImage[HitErrorBar.RingSize];
        for (int i = 0; i < ticks.Length; i++)
        {
            ticks[i] = ui.Box(bar, "Tick", At.Center, new Vector2(0, BandY), new Vector2(TickWidth, TickHeight), TextColor);
            ticks[i].Owner.SetActive(false);
        }

        // A pixel triangle pointing up at the bar: rows narrowing towards its tip.
        var mean = ui.Rect(bar, "Mean", At.Bottom, new Vector2(0, 0), new Vector2(14, 8));
        for (int row = 0; row < 4; row++) ui.Box(mean, "Row", At.Bottom, new Vector2(0, row * 2), new Vector2(14 - 4 * row, 2), TextColor);
        mean.SetActive(false);

        (view.gm, view.bar, view.ticks, view.meanMarker) = (gm, bar, ticks, mean);
        (view.windows, view.halfWidth, view.tickY) = (windows, HalfWidth, BandY);
        bar.SetActive(gm.Runtime.Settings.Game().ShowHitErrorBar);
        return view;
    }

    /// <summary>A window's band, centred on the bar: its share of the bar's width is its share of the normal window.</summary>
    static UIImage Band(Ui ui, SceneObject bar, string name, float share, float height) =>
        ui.Box(bar, name, At.Center, new Vector2(0, BandY), new Vector2(float.IsFinite(share) ? Width * share : 0, height), TextColor);
}
