/*
 * Builds the level's screens once, in the constructor, and hands their parts to the components
 * that drive them: texts, animators and screen roots go into fields of GameManager, the health bar
 * and its animator into the rider's CarController. The HUD is built first, then the pause, lose
 * and results screens, each on a canvas of its own and hidden as soon as it is built. Nothing here
 * runs per frame; clicks and the Escape key reach GameManager through calls bound by method name.
 * A GameManager field renamed or left unset here would leave that screen without its link to the
 * game.
 */
using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>The level's screens around play: HUD (score, multiplier, combo, health), pause menu, lose and results screens.</summary>
public sealed class LevelHud
{
    public LevelHud(Runtime rt, Ui ui, GameManager gm, CarController car, AudioSource music)
    {
        // Sort order 10 puts the HUD under the lose and results canvases (30) and the pause canvas
        // (60).
        var canvas = ui.Canvas("HUD", sortOrder: 10);

        // Offsets count from the anchored corner, so (-20, -20) insets the panel from the top
        // right. At 110 tall it ends 130 below the edge, which leaves 10 units before the pause
        // button at -140.
        var scorePanel = ui.Panel(canvas, "ScorePanel", At.TopRight, new Vector2(-20, -20), new Vector2(300, 110), new Color(0, 0, 0, 0.45f));
        ui.Text(scorePanel, "ScoreLabel", "SCORE", At.TopLeft, new Vector2(16, -8), new Vector2(200, 30), 20, TextAlign.UpperLeft, AccentColor);
        gm.scoreText = ui.Text(scorePanel, "Score", "0", At.TopRight, new Vector2(-16, -34), new Vector2(268, 44), 38, TextAlign.MiddleRight);
        gm.multiText = ui.Text(scorePanel, "Multiplier", "1X", At.BottomRight, new Vector2(-16, 6), new Vector2(120, 32), 26, TextAlign.MiddleRight, new Color(1, 0.8f, 0.3f));

        var combo = ui.Rect(canvas, "Combo", At.Top, new Vector2(0, -20), new Vector2(220, 90));
        var badge = ui.Panel(combo, "ComboBadge", At.Top, Vector2.Zero, new Vector2(220, 56), new Color(0.85f, 0.2f, 0.65f, 0.35f));
        // The badge and the number inside it each get their own Animator, because GameManager
        // holds the two separately.
        badge.AddComponent<Animator>().Definition = GameAnimations.Pop("ComboImageShake", 1.12f);
        gm.comboImageAnimator = badge.GetComponent<Animator>();
        gm.comboValue = ui.Text(badge, "ComboValue", "0", At.Center, Vector2.Zero, new Vector2(220, 56), 40);
        gm.comboValue.Owner.AddComponent<Animator>().Definition = GameAnimations.Pop("ComboEffect", 1.35f);
        gm.comboEffectAnimator = gm.comboValue.Owner.GetComponent<Animator>()!;
        ui.Text(combo, "ComboLabel", "COMBO", At.Bottom, Vector2.Zero, new Vector2(220, 30), 20, color: AccentColor);

        // One variable feeds both the rectangle and its Jiggle animation, so a move of the health
        // bar has to go through it to keep the two in agreement.
        var healthAt = new Vector2(20, -20);
        var health = ui.Rect(canvas, "Health", At.TopLeft, healthAt, new Vector2(320, 40));
        ui.Text(health, "HealthLabel", "HEALTH", At.Left, Vector2.Zero, new Vector2(110, 36), 20, TextAlign.MiddleLeft, AccentColor);
        // Range 0 to 10, starting full at 10.
        var bar = ui.Slider(health, "HealthBar", At.Right, Vector2.Zero, new Vector2(200, 24), 0, 10, 10, new Color(0.3f, 1f, 0.45f));
        // The slider only displays health; the player must not be able to drag it.
        bar.Interactable = false;
        car.bikeHealthBar = bar.Owner.AddComponent<HealthBar>();
        health.AddComponent<Animator>().Definition = GameAnimations.Jiggle("HealthBarShake", new Vector3(healthAt, 0), 6);
        car.healthBarAnimator = health.GetComponent<Animator>()!;

        ui.Button(canvas, "PauseButton", "II", At.TopRight, new Vector2(-20, -140), new Vector2(64, 56), gm, nameof(GameManager.TogglePauseMenu));
        // The Escape shortcut sits on the HUD canvas rather than on the pause menu, which starts
        // inactive, and calls the same toggle as the button.
        var shortcut = canvas.AddComponent<KeyShortcut>();
        shortcut.Key = Key.Escape;
        shortcut.Action.AddCall(gm, nameof(GameManager.TogglePauseMenu));

        gm.pauseMenu = PauseMenu(ui, gm, music);
        gm.loseUIScreen = LoseScreen(ui, gm);
        // A next level exists only if the active index is in the list and not its last: of 3
        // scenes, index 1 gives 2 < 3 and offers one, index 2 gives 3 < 3 and does not. A negative
        // index offers none.
        ResultScreen(ui, gm, hasNextLevel: rt.Scenes.ActiveIndex >= 0 && rt.Scenes.ActiveIndex + 1 < rt.Scenes.List.Count);
        Canvas = canvas;
    }

    /// <summary>
    /// The HUD's canvas only; the pause, lose and results screens hang from canvases of their own.
    /// </summary>
    public SceneObject Canvas { get; }

    /// <summary>
    /// Returns the shade, not the canvas: the shade is the object that is switched on and off, and
    /// everything visible in the menu is its child.
    /// </summary>
    static SceneObject PauseMenu(Ui ui, GameManager gm, AudioSource music)
    {
        var canvas = ui.Canvas("PauseCanvas", sortOrder: 60); // above every start-up screen: it may open at any time
        var shade = ui.Fill(canvas, "PauseMenu", new Color(0, 0, 0, 0.6f));
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(460, 420));
        ui.Text(box, "Title", "PAUSED", At.Top, new Vector2(0, -24), new Vector2(400, 60), 44, color: AccentColor);
        // Resume can share the toggle with the pause button because it can be clicked only while
        // the menu is open.
        Main(ui.Button(box, "Resume", "Resume", At.Center, new Vector2(0, 70), new Vector2(300, 56), gm, nameof(GameManager.TogglePauseMenu)));
        ui.Button(box, "Restart", "Restart", At.Center, new Vector2(0, 0), new Vector2(300, 56), gm, nameof(GameManager.RestartGame));
        ui.Text(box, "VolumeLabel", "Music", At.Center, new Vector2(-110, -80), new Vector2(120, 40), 24, TextAlign.MiddleLeft);
        var volume = ui.Slider(box, "Volume", At.Center, new Vector2(50, -80), new Vector2(200, 24), 0, 1, 1, AccentColor);
        // Binds the slider to the property's setter, whose compiled name is "set_Volume"; the
        // slider's value is passed as its argument. The starting value of 1 was set before this
        // call was added, so building the menu does not touch the music's volume.
        volume.OnValueChanged.AddValueCall(music, "set_" + nameof(AudioSource.Volume));
        gm.volumeSlider = volume;
        gm.muteUnmuteButton = ui.Button(box, "Mute", "Mute", At.Center, new Vector2(0, -150), new Vector2(200, 50), gm, nameof(GameManager.ToggleMuteAudio), fontSize: 22);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Built like the pause menu: the shade is returned inactive for GameManager to show, and Retry
    /// takes the keyboard selection.
    /// </summary>
    static SceneObject LoseScreen(Ui ui, GameManager gm)
    {
        var canvas = ui.Canvas("LoseCanvas", sortOrder: 30);
        var shade = ui.Fill(canvas, "LoseScreen", new Color(0.1f, 0, 0.05f, 0.75f));
        ui.Text(shade, "Title", "WRECKED", At.Center, new Vector2(0, 90), new Vector2(800, 100), 72, color: new Color(1, 0.3f, 0.4f));
        ui.Text(shade, "Hint", "Your bike could not take any more.", At.Center, new Vector2(0, 20), new Vector2(800, 40), 26);
        Main(ui.Button(shade, "Retry", "Try again", At.Center, new Vector2(0, -60), new Vector2(300, 60), gm, nameof(GameManager.RestartGame)));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Returns nothing, since it fills in the GameManager fields itself, the screen's root
    /// included.
    /// </summary>
    static void ResultScreen(Ui ui, GameManager gm, bool hasNextLevel)
    {
        var canvas = ui.Canvas("ResultCanvas", sortOrder: 30);
        var shade = ui.Fill(canvas, "ResultScreen", new Color(0.02f, 0.02f, 0.08f, 0.8f));
        shade.AddComponent<Animator>().Definition = GameAnimations.Pop("ResultsDisplay", 1.05f);
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(760, 560));
        ui.Text(box, "Title", "LEVEL CLEAR", At.Top, new Vector2(0, -20), new Vector2(600, 60), 48, color: AccentColor);
        // Labels and values on the left two thirds, the grade letter on its own to the right.
        UIText Row(string label, float y)
        {
            // The label doubles as the object's name, and y is the row's top edge below the box's
            // top. Labels span -320 to -40 from the centre and values -10 to 190, clear of the
            // grade, which starts at 210. Rows are 45 apart and the last ends at 410, above the
            // buttons, whose tops lie at 474.
            ui.Text(box, label, label, At.Top, new Vector2(-180, y), new Vector2(280, 40), 26, TextAlign.MiddleLeft);
            return ui.Text(box, label + "Value", "", At.Top, new Vector2(90, y), new Vector2(200, 40), 28, TextAlign.MiddleRight);
        }
        gm.perfectText = Row("Perfect", -100);
        gm.goodText = Row("Good", -145);
        gm.normalText = Row("Normal", -190);
        gm.missesText = Row("Miss", -235);
        gm.percentHitText = Row("Notes hit", -280);
        gm.comboText = Row("Longest combo", -325);
        gm.finalScoreText = Row("Score", -370);
        ui.Text(box, "RankLabel", "GRADE", At.TopRight, new Vector2(-30, -100), new Vector2(140, 30), 22, color: AccentColor);
        gm.rankText = ui.Text(box, "Rank", "", At.TopRight, new Vector2(-30, -130), new Vector2(140, 140), 110, color: new Color(1, 0.8f, 0.3f));
        // With a neighbour the button moves to -150 and spans -280 to -20, leaving a 40 unit gap;
        // alone it is centred.
        Main(ui.Button(box, "Again", "Ride again", At.Bottom, new Vector2(hasNextLevel ? -150 : 0, 30), new Vector2(260, 56), gm, nameof(GameManager.RestartGame)));
        // The last level offers no next one rather than a button that cannot work.
        if (hasNextLevel) ui.Button(box, "NextLevel", "Next level", At.Bottom, new Vector2(150, 30), new Vector2(260, 56), gm, nameof(GameManager.NextLevel));
        // Must start hidden: TimingSummary fills in its panel once, on the first frame it finds
        // this object active.
        shade.SetActive(false);
        gm.resultScreen = shade;
    }
}
