using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>The resume count: a big number over a light shade, then "GO".</summary>
public static class ResumeCountdownUi
{
    public static ResumeCountdown Build(Ui ui, GameManager gm, double secondsPerBeat)
    {
        var canvas = ui.Canvas("CountdownCanvas", sortOrder: 58); // over the start-up screens, under the pause menu
        var countdown = canvas.AddComponent<ResumeCountdown>();
        countdown.gm = gm;
        // Slow levels count no slower than a second, fast ones no faster than a third of one.
        countdown.beatSeconds = Math.Clamp(secondsPerBeat, 1.0 / 3, 1.0);
        var shade = ui.Fill(canvas, "ResumeCountdown", new Color(0, 0, 0, 0.35f));
        shade.AddComponent<ModalPanel>(); // the bike takes no press meanwhile
        countdown.countText = ui.Text(shade, "Count", "", At.Center, new Vector2(0, 40), new Vector2(300, 200), 160, color: AccentColor);
        DeviceHint.On(ui.Text(shade, "Hint", "", At.Center, new Vector2(0, -48), new Vector2(300, 36), 22, color: new Color(1, 1, 1, 0.7f)), "Esc: pause", "Start: pause");
        countdown.countScreen = shade;
        shade.SetActive(false);
        var go = ui.Text(canvas, "Go", "GO", At.Center, new Vector2(0, 40), new Vector2(400, 200), 140, color: new Color(1, 0.8f, 0.3f)).Owner;
        go.SetActive(false);
        countdown.goText = go;
        gm.resumeCountdown = countdown;
        return countdown;
    }
}
