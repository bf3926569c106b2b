/*
 * Builds the calibration controls, hidden, and returns the CalibrationMenu that runs them. Build
 * puts the menu on a new canvas, hangs a shade with the box of controls below it, and fills the
 * menu's fields as it makes each control. The buttons name the menu's methods as their actions, so
 * the menu has to exist before them.
 */
using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>Builds the calibration screen over the settings: what to do, a light on every click, the count, the proposal and its buttons.</summary>
public static class CalibrationScreen
{
    public static CalibrationMenu Build(Ui ui, AudioSource? backgroundMusic)
    {
        var canvas = ui.Canvas("CalibrationCanvas", sortOrder: 80); // over the settings it opens from
        // The menu sits on the canvas, not on the shade, so hiding the shade leaves the menu's own
        // object active.
        var menu = canvas.AddComponent<CalibrationMenu>();
        var shade = ui.Fill(canvas, "CalibrationScreen", new Color(0, 0, 0, 0.8f));
        shade.AddComponent<ModalPanel>();
        menu.screen = shade;
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(820, 480));
        ui.Text(box, "Title", "AUDIO OFFSET", At.Top, new Vector2(0, -22), new Vector2(600, 56), 44, color: AccentColor);
        var help = ui.Text(box, "Help", "", At.Top, new Vector2(0, -90), new Vector2(740, 64), 24);
        help.WordWrap = true;
        DeviceHint.On(help, "Press any key (or the mouse button) in time with each click you hear. Four clicks count you in, then twenty count.",
            "Press any pad button in time with each click you hear (B goes back). Four clicks count you in, then twenty count.");
        // A framed light that flashes on every click, so the beat can be seen as well as heard.
        var frame = ui.Image(box, "Light", ui.Art["ui", "slider_track"], At.Center, new Vector2(0, 20), new Vector2(100, 100), SliceBorder.All(3));
        // 84 units inside the 100-unit frame leave a rim of 8 on each side; at alpha 0 the glow
        // starts unseen.
        menu.pulse = ui.Rect(frame.Owner, "Glow", At.Center, Vector2.Zero, new Vector2(84, 84)).AddComponent<UIImage>();
        menu.pulse.Color = AccentColor.WithAlpha(0);
        menu.statusText = ui.Text(box, "Status", "", At.Center, new Vector2(0, -55), new Vector2(740, 40), 28);
        menu.resultText = ui.Text(box, "Result", "", At.Center, new Vector2(0, -100), new Vector2(780, 40), 24, color: new Color(1, 0.8f, 0.3f));
        // Centres 250 apart and widths of 220 leave gaps of 30 between the three buttons.
        menu.acceptButton = ui.Button(box, "AcceptOffset", "Use it", At.Bottom, new Vector2(-250, 28), new Vector2(220, 56), menu, nameof(CalibrationMenu.Accept));
        menu.retryButton = ui.Button(box, "RetryCalibration", "Try again", At.Bottom, new Vector2(0, 28), new Vector2(220, 56), menu, nameof(CalibrationMenu.StartTapping));
        ui.Button(box, "CalibrationBack", "Back", At.Bottom, new Vector2(250, 28), new Vector2(220, 56), menu, nameof(CalibrationMenu.Close));

        menu.clicks = canvas.AddComponent<AudioSource>();
        SoundFollowsSettings.Attach(menu.clicks, SoundKind.Effects);
        menu.backgroundMusic = backgroundMusic;
        // The box and its controls hang under the shade, so this one call hides them together.
        shade.SetActive(false);
        return menu;
    }
}
