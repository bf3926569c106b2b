using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>The quick-restart bar under the combo: "Hold R to restart" ("Hold Back to restart" on the pad) with a fill that grows while it is held.</summary>
public static class QuickRestartUi
{
    public static void Build(Ui ui, GameManager gm)
    {
        var canvas = ui.Canvas("QuickRestartCanvas", sortOrder: 55); // over the start-up screens too: it skips them
        var restart = canvas.AddComponent<QuickRestart>();
        restart.gm = gm;
        var box = ui.Panel(canvas, "QuickRestart", At.Top, new Vector2(0, -150), new Vector2(300, 60));
        var track = ui.Rect(box, "Track", At.Bottom, new Vector2(0, 10), new Vector2(260, 10));
        track.AddComponent<UIImage>().Color = new Color(1, 1, 1, 0.15f);
        var fill = ui.Fill(track, "Fill", AccentColor).GetComponent<UIRect>()!;
        fill.AnchorMax = new Vector2(0, 1);
        var text = ui.Text(box, "Text", "", At.Top, new Vector2(0, -6), new Vector2(280, 30), 22);
        DeviceHint.On(text, $"Hold {RiderBindings.Label(QuickRestart.HoldKey)} to restart", $"Hold {RiderBindings.Label(QuickRestart.HoldButton)} to restart", runsOn: canvas);
        restart.fill = fill;
        restart.indicator = box;
        box.SetActive(false);
    }
}
