using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>The pause menu's box, and its row of Restart and Menu, which a practice loop makes room in for its switch.</summary>
public sealed record PauseMenuParts(SceneObject Box, UIRect Restart, UIRect Quit);

/// <summary>The level's screens around play: HUD (score, multiplier, combo, health), pause menu, lose screen; the results have their own builder.</summary>
public static class LevelHud
{
    public static PauseMenuParts Build(Runtime rt, Ui ui, GameManager gm, CarController car)
    {
        var canvas = ui.Canvas("HUD", sortOrder: 10);
        var art = ui.Art;

        // Score with the multiplier badge beside it, all inside the panel's glass.
        var scorePanel = ui.Panel(canvas, "ScorePanel", At.TopRight, new Vector2(-20, -20), new Vector2(320, 120));
        ui.Text(scorePanel, "ScoreLabel", "SCORE", At.TopLeft, new Vector2(22, -14), new Vector2(140, 24), 20, TextAlign.MiddleLeft, AccentColor);
        var multiplier = art["hud", "multiplier"];
        var multiBadge = ui.Image(scorePanel, "MultiplierBadge", multiplier, At.BottomLeft, new Vector2(18, 16), PixelSize(multiplier));
        // The number sits in the badge's dark window (pixels 9..20 across, 4..11 down).
        gm.multiText = ui.Text(multiBadge.Owner, "Multiplier", "1X", At.TopLeft, new Vector2(36, -16), new Vector2(48, 32), 24, color: new Color(1, 0.8f, 0.3f));
        gm.scoreText = ui.Text(scorePanel, "Score", "0", At.BottomRight, new Vector2(-22, 16), new Vector2(180, 64), 40, TextAlign.MiddleRight);

        // Top centre over the side view's sky; seen from above that is the road ahead, so it goes to the left, under the health.
        var combo = car is CarController_TopView
            ? ui.Rect(canvas, "Combo", At.TopLeft, new Vector2(40, -130), new Vector2(160, 128))
            : ui.Rect(canvas, "Combo", At.Top, new Vector2(0, -12), new Vector2(160, 128));
        var comboArt = art["hud", "combo"];
        var badge = ui.Image(combo, "ComboBadge", comboArt, At.Top, Vector2.Zero, PixelSize(comboArt)).Owner;
        badge.AddComponent<Animator>().Definition = ComboShake(comboArt, art["hud", "combo_shake"]);
        gm.comboImageAnimator = badge.GetComponent<Animator>();
        // Three digits fit inside the ring, also at the top of their pop.
        gm.comboValue = ui.Text(badge, "ComboValue", "0", At.Center, Vector2.Zero, PixelSize(comboArt), 24);
        gm.comboValue.Owner.AddComponent<Animator>().Definition = GameAnimations.Pop("ComboEffect", 1.35f);
        gm.comboEffectAnimator = gm.comboValue.Owner.GetComponent<Animator>()!;
        ui.Text(combo, "ComboLabel", "COMBO", At.Bottom, Vector2.Zero, new Vector2(160, 28), 20, color: AccentColor);

        var healthAt = new Vector2(20, -24);
        var health = ui.Rect(canvas, "Health", At.TopLeft, healthAt, new Vector2(300, 40));
        var heart = art["hud", "heart"];
        ui.Image(health, "Heart", heart, At.Left, Vector2.Zero, PixelSize(heart));
        car.bikeHealthBar = HealthBar(ui, health, new Vector2(44, 0)).Owner.AddComponent<HealthBar>();
        health.AddComponent<Animator>().Definition = GameAnimations.Jiggle("HealthBarShake", new Vector3(healthAt, 0), 6);
        car.healthBarAnimator = health.GetComponent<Animator>()!;
        ShakeFollowsSettings.Attach(car.healthBarAnimator, "Idle");

        ui.Button(canvas, "PauseButton", "II", At.TopRight, new Vector2(-20, -152), new Vector2(72, 56), gm, nameof(GameManager.TogglePauseMenu));
        var shortcut = canvas.AddComponent<KeyShortcut>();
        shortcut.Key = Key.Escape;
        shortcut.PadButton = PadControls.Pause;
        shortcut.Action.AddCall(gm, nameof(GameManager.TogglePauseMenu));
        canvas.AddComponent<PadUnplugPause>().gm = gm;

        var pause = PauseMenu(rt, ui, gm);
        PauseSettings(ui, pause, car);
        QuickRestartUi.Build(ui, gm);
        HitErrorBarUi.Build(ui, gm, car);
        gm.loseUIScreen = LoseScreen(ui, gm);
        ResultScreenUi.Build(rt, ui, gm, hasNextLevel: rt.Scenes.ActiveIndex >= 0 && rt.Scenes.ActiveIndex + 1 < rt.Scenes.List.Count);
        return pause;
    }

    /// <summary>The boss's health along the bottom of the screen, with the shake it gives when hurt.</summary>
    public static (HealthBar Bar, Animator Shake) BossHealthBar(Ui ui)
    {
        var canvas = ui.Canvas("BossHud", sortOrder: 10);
        var at = new Vector2(20, -72);
        var holder = ui.Rect(canvas, "BossHealth", At.TopLeft, at, new Vector2(420, 40));
        ui.Text(holder, "BossLabel", "BOSS", At.Left, Vector2.Zero, new Vector2(90, 40), 22, TextAlign.MiddleLeft, new Color(1, 0.3f, 0.35f));
        var bar = HealthBar(ui, holder, new Vector2(92, 0)).Owner.AddComponent<HealthBar>();
        var shake = holder.AddComponent<Animator>();
        shake.Definition = GameAnimations.Jiggle("HealthBarShake", new Vector3(at, 0), 6);
        ShakeFollowsSettings.Attach(shake, "Idle");
        return (bar, shake);
    }

    /// <summary>The hud sheet's frame with its fill inside: the fill's own pixels 2..61 stretch from the frame's inner left edge to the value.</summary>
    static Slider HealthBar(Ui ui, SceneObject parent, Vector2 position)
    {
        var frameArt = ui.Art["hud", "health_frame"];
        var frame = ui.Image(parent, "HealthBar", frameArt, At.Left, position, PixelSize(frameArt));
        const int inset = 2;
        var fillArt = ui.Art["hud", "health_fill"];
        var inner = new Sprite(fillArt.Texture, "health_fill_inner", fillArt.PixelsPerUnit, fillArt.Pivot,
            (fillArt.Rect.X + inset, fillArt.Rect.Y, fillArt.Rect.W - 2 * inset, fillArt.Rect.H));
        var area = ui.Rect(frame.Owner, "FillArea", At.Left, new Vector2(inset * UIImage.DefaultPixelScale, 0), PixelSize(inner));
        var fill = ui.Image(area, "Fill", inner, At.Left, Vector2.Zero, Vector2.Zero, new SliceBorder(0, 1, 0, 0)); // the bright tip stays at the end
        var fillRect = fill.Owner.GetComponent<UIRect>()!;
        fillRect.FillParent();
        var bar = frame.Owner.AddComponent<Slider>();
        bar.Interactable = false;
        bar.MaxValue = 10;
        bar.FillRect = fillRect;
        bar.SetValueWithoutNotify(10);
        return bar;
    }

    /// <summary>The badge pops and flashes its bright frame on every hit.</summary>
    static AnimatorDefinition ComboShake(Sprite rest, Sprite flash)
    {
        const float length = 0.15f;
        var shake = new AnimationClip.Builder("ComboImageShake", length)
            .Scale("", (0, new Vector3(1.12f, 1.12f, 1)), (length, Vector3.One))
            .Sprites("", (0, flash), (length, rest)).Build();
        return new AnimatorDefinition.Builder().State("Idle", new AnimationClip.Builder("Idle", length).Build()).State("ComboImageShake", shake).Default("Idle").Build();
    }

    static PauseMenuParts PauseMenu(Runtime rt, Ui ui, GameManager gm)
    {
        var canvas = ui.Canvas("PauseCanvas", sortOrder: 60); // above every start-up screen: it may open at any time
        var shade = ui.Fill(canvas, "PauseMenu", new Color(0, 0, 0, 0.6f));
        // Only the menu's own buttons take keys and clicks while it is open; Escape closes it from inside.
        shade.AddComponent<ModalPanel>();
        var close = shade.AddComponent<KeyShortcut>();
        close.Key = Key.Escape;
        close.PadButton = PadControls.Pause;
        close.Action.AddCall(gm, nameof(GameManager.TogglePauseMenu));
        var back = shade.AddComponent<KeyShortcut>(); // B backs out of the pause menu: play resumes
        back.PadButton = PadControls.Back;
        back.Action.AddCall(gm, nameof(GameManager.TogglePauseMenu));
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(460, 420));
        // Up and Down go through the buttons and sliders as they are laid out; Left and Right set the volumes.
        box.AddComponent<ReadingOrderNavigation>();
        // Clear of the Settings button in the corner and of the sliders, so that larger text stays off them.
        ui.Text(box, "Title", "PAUSED", At.Top, new Vector2(0, -28), new Vector2(170, 60), 44, color: AccentColor);
        Main(ui.Button(box, "Resume", "Resume", At.Center, new Vector2(0, 76), new Vector2(300, 56), gm, nameof(GameManager.TogglePauseMenu)));
        var restart = ui.Button(box, "Restart", "Restart", At.Center, new Vector2(-78, 10), new Vector2(144, 56), gm, nameof(GameManager.RestartGame));
        var quit = ui.Button(box, "PauseMenuQuit", "Menu", At.Center, new Vector2(78, 10), new Vector2(144, 56), gm, nameof(GameManager.QuitToMenu));
        const float musicRow = -70, effectsRow = -130;
        ui.Text(box, "VolumeLabel", "Music", At.Center, new Vector2(-155, musicRow), new Vector2(90, 40), 24, TextAlign.MiddleLeft);
        var volume = ui.Slider(box, "Volume", At.Center, new Vector2(-6, musicRow), new Vector2(190, 32), 0, 1, 1);
        volume.OnValueChanged.AddValueCall(gm, nameof(GameManager.SetMusicVolume));
        gm.volumeSlider = volume;
        // The icon shows whether the music plays; pressed, it shows what a click turns it to.
        gm.muteImage = gm.muteImage_pressed = ui.Art["ui", "mute"];
        gm.unmuteImage = gm.unmuteImage_pressed = ui.Art["ui", "unmute"];
        gm.muteUnmuteButton = ui.IconButton(box, "Mute", gm.unmuteImage, At.Center, new Vector2(150, musicRow), PixelSize(gm.unmuteImage), gm, nameof(GameManager.ToggleMuteAudio));
        gm.muteUnmuteButton.Sprites = new ButtonSprites(Pressed: gm.muteImage_pressed);
        ui.Text(box, "EffectsLabel", "Effects", At.Center, new Vector2(-155, effectsRow), new Vector2(90, 40), 24, TextAlign.MiddleLeft);
        var effects = ui.Slider(box, "EffectsVolume", At.Center, new Vector2(-6, effectsRow), new Vector2(190, 32), 0, 1, rt.Settings.Values.EffectsVolume);
        effects.OnValueChanged.AddValueCall(gm, nameof(GameManager.SetEffectsVolume));
        DeviceHint.On(ui.Text(box, "KeysHint", "", At.Bottom, new Vector2(0, 16), new Vector2(420, 28), 18, color: new Color(1, 1, 1, 0.6f)),
            "Up/Down: choose    Left/Right: volume", "D-pad: choose, volume    B: resume");
        shade.SetActive(false);
        gm.pauseMenu = shade;
        return new PauseMenuParts(box, restart.Owner.GetComponent<UIRect>()!, quit.Owner.GetComponent<UIRect>()!);
    }

    /// <summary>The settings screen over the pause menu, opened by a button at the box's top right.</summary>
    static void PauseSettings(Ui ui, PauseMenuParts pause, CarController car)
    {
        var settings = SettingsScreen.Build(ui, car.GetComponent<RiderKeyBinder>()?.LevelDefaults ?? RiderBindings.LevelKeys(new LevelFile.KeyBindings()));
        settings.returnTo = ui.Button(pause.Box, "PauseSettings", "Settings", At.TopRight, new Vector2(-16, -16), new Vector2(130, 44), settings, nameof(SettingsMenu.Open), fontSize: 20);
    }

    static SceneObject LoseScreen(Ui ui, GameManager gm)
    {
        var canvas = ui.Canvas("LoseCanvas", sortOrder: 30);
        var shade = ui.Fill(canvas, "LoseScreen", new Color(0.1f, 0, 0.05f, 0.75f));
        shade.AddComponent<ModalPanel>();
        ui.Text(shade, "Title", "WRECKED", At.Center, new Vector2(0, 90), new Vector2(800, 100), 72, color: new Color(1, 0.3f, 0.4f));
        ui.Text(shade, "Hint", "Your bike could not take any more.", At.Center, new Vector2(0, 20), new Vector2(800, 40), 26);
        Main(ui.Button(shade, "Retry", "Try again", At.Center, new Vector2(0, -60), new Vector2(300, 60), gm, nameof(GameManager.RestartGame)));
        ui.Button(shade, "LoseMenuQuit", "Menu", At.Center, new Vector2(0, -135), new Vector2(300, 60), gm, nameof(GameManager.QuitToMenu));
        ui.Button(shade, "LoseWatchReplay", "Watch replay", At.Center, new Vector2(0, -210), new Vector2(300, 60), gm, nameof(GameManager.WatchReplay));
        ui.EndScreenHint(shade);
        GuardEndScreen(shade);
        shade.SetActive(false);
        return shade;
    }
}
