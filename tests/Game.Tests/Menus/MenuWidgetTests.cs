/*
 * The small parts of the menu are tested twice over: first each component alone, then together in
 * the game's real menu. Scene<T> puts one component on an object in an otherwise empty headless
 * scene, while the later tests use MenuRun and read the selection by the name of the selected
 * object. Input is given through the host, and it takes effect only when frames are stepped, so
 * the number of steps between a press and a release is part of what is tested.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public class MenuWidgetTests
{
    /// <summary>
    /// Loads a scene with a single object that carries the component, then steps one frame. The
    /// setUp action runs while the scene is being built, so the fields it sets are in place before
    /// the component's first frame.
    /// </summary>
    static (HeadlessHost Host, T Component) Scene<T>(Action<SceneObject, T>? setUp = null) where T : Component, new()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.WriteToConsole = false;
        T component = null!;
        host.Load(rt =>
        {
            var o = rt.Create("Widget");
            component = o.AddComponent<T>();
            setUp?.Invoke(o, component);
        });
        host.Step();
        return (host, component);
    }

    /// <summary>
    /// MaxIndex is the last index and not the number of buttons: with 2 there are three places, so
    /// Down from 2 gives 0 and Up from 0 gives 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2, Key.Down, 0)] // wraps past the bottom
    [InlineData(2, 0, Key.Up, 2)]   // and past the top
    [InlineData(2, 1, Key.Down, 2)]
    [InlineData(2, 1, Key.Up, 0)]
    [InlineData(0, 0, Key.Down, 0)] // a single button stays
    [InlineData(3, 0, Key.S, 1)]    // the axis' other keys move it too
    public void One_press_moves_the_selection_one_place_wrapping_at_both_ends(int maxIndex, int index, Key key, int expected)
    {
        var (host, controller) = Scene<MenuButtonController>((_, c) => { c.MaxIndex = maxIndex; c.index = index; });
        host.Input.Tap(key);
        host.Step(3);
        Assert.Equal(expected, controller.index);
    }

    [Fact]
    public void Holding_a_direction_moves_the_selection_once_and_again_only_after_letting_go()
    {
        var (host, controller) = Scene<MenuButtonController>((_, c) => c.MaxIndex = 5);
        host.Input.Press(Key.Down);
        // Forty frames of holding move the selection from 0 to 1 and no further.
        host.Step(40);
        Assert.Equal(1, controller.index);
        host.Input.Press(Key.S); // a second key of the same direction while held: still one hold
        host.Step(5);
        Assert.Equal(1, controller.index);
        // Both keys must be up, with a frame stepped in between, before the direction counts as
        // let go; only then does the next press move from 1 to 2.
        host.Input.Release(Key.Down);
        host.Input.Release(Key.S);
        host.Step();
        host.Input.Press(Key.Down);
        host.Step(10);
        Assert.Equal(2, controller.index);
    }

    [Fact]
    public void With_disable_once_the_first_sound_request_is_silent_and_the_second_plays()
    {
        // 4410 samples at 44100 a second last 0.1 seconds, so the 0.05 seconds stepped after each
        // request end while the beep would still be sounding. The samples are all 0.5, so there is
        // no quiet moment in it to be mistaken for silence.
        var beep = new AudioClip("beep", Enumerable.Repeat(0.5f, 4410).ToArray(), 1, 44100);
        var (host, sounds) = Scene<AnimatorFunctions>((o, f) =>
        {
            var controller = o.AddComponent<MenuButtonController>();
            controller.audioSource = o.AddComponent<AudioSource>();
            f.Controller = controller;
            f.disableOnce = true;
        });
        var source = sounds.GetComponent<AudioSource>()!;
        // The peak of the source's output, as an absolute value: exactly 0 when nothing plays. The
        // check for sound asks only for more than 0.1, well below the beep's 0.5.
        float Loudness()
        {
            var samples = new float[1024];
            source.GetOutputData(samples, 0);
            return samples.Max(MathF.Abs);
        }

        sounds.PlaySound(beep);
        host.StepSeconds(0.05);
        Assert.Equal(0f, Loudness());
        // The silent request uses up the flag, which is why the same call plays the second time.
        Assert.False(sounds.disableOnce);

        sounds.PlaySound(beep);
        host.StepSeconds(0.05);
        Assert.True(Loudness() > 0.1f);
    }

    [Fact]
    public void A_key_picture_shows_itself_held_while_its_key_is_down_and_the_pads_button_after_a_pad_press()
    {
        Sprite up = new(Texture.Solid(2, 2, Color.White), "up"), held = new(Texture.Solid(2, 2, Color.Black), "held");
        Sprite padUp = new(Texture.Solid(2, 2, Color.White), "pad"), padHeld = new(Texture.Solid(2, 2, Color.Black), "pad held");
        var (host, key) = Scene<ButtonController>((o, k) =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<UIImage>().Sprite = up;
            k.defaultImage = up;
            k.pressedImage = held;
            k.keyToPress = Key.Enter;
            k.padImage = padUp;
            k.padPressedImage = padHeld;
            k.padButton = PadButton.A;
        });
        var image = key.GetComponent<UIImage>()!;

        host.Input.Press(Key.Enter);
        host.Step();
        Assert.Same(held, image.Sprite);
        host.Step(5);
        Assert.Same(held, image.Sprite);
        host.Input.Release(Key.Enter);
        host.Step();
        Assert.Same(up, image.Sprite);
        host.Input.Tap(Key.Enter); // down and up within one frame ends released
        host.Step();
        Assert.Same(up, image.Sprite);

        // The last device used decides which pair of pictures is shown, so after the release the
        // pad's own resting picture stays and the keyboard's does not return.
        host.Input.Press(PadButton.A);
        host.Step();
        Assert.Same(padHeld, image.Sprite);
        host.Input.Release(PadButton.A);
        host.Step();
        Assert.Same(padUp, image.Sprite);
        host.Input.Tap(Key.Down); // any key brings the keys' picture back
        host.Step();
        Assert.Same(up, image.Sprite);
    }

    [Fact]
    public void In_the_menu_Up_wraps_to_the_last_choice_and_Down_and_Enter_take_the_next_one()
    {
        var run = new MenuRun();
        run.Host.Step(2);
        Assert.Equal("NewGame", run.Runtime.UI.Selected?.Owner.Name);
        // NewGame is the first choice, so Up wraps to Exit, the last one. From there the first
        // Down wraps back to NewGame and the second reaches LoadGame.
        Hold(run, Key.Up);
        Assert.Equal("Exit", run.Runtime.UI.Selected?.Owner.Name);
        run.Host.Step(15); // the state's own move in
        Assert.True(run.Runtime.FindByName("Exit")!.GetComponent<Animator>()!.IsInState("Selected"));
        Hold(run, Key.Down);
        Hold(run, Key.Down);
        Assert.Equal("LoadGame", run.Runtime.UI.Selected?.Owner.Name);
        run.Host.Input.Tap(Key.Enter);
        run.Host.Step();
        Assert.Contains(run.Runtime.Log.Lines, l => l.Text == "loading scene 1 (Level1)");
    }

    [Fact]
    public void Exit_asks_the_game_to_quit()
    {
        var run = new MenuRun();
        // The click only leaves a request in App, so the test can go on and read it.
        run.Host.ClickButton("Exit");
        Assert.True(run.Runtime.App.QuitRequested);
    }

    [Fact]
    public void Level_select_is_reached_and_left_with_the_keys_and_its_first_level_takes_the_selection()
    {
        var run = new MenuRun();
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds); // the menu's buttons take keys once they have been seen
        // Two moves lead from NewGame past LoadGame to Levels, which Enter then opens.
        Hold(run, Key.Down);
        Hold(run, Key.Down);
        run.Host.Input.Tap(Key.Enter);
        run.Host.StepSeconds(1);
        Assert.True(run.Menu.transitionAnimator.IsInState("LevelSelect"));
        Assert.False(run.Shown("MainPanel"));
        Assert.Equal("Level Level1", run.Runtime.UI.Selected?.Owner.Name);
        Assert.Equal("Neon Run", run.Runtime.FindByName("Level Level1")!.GetComponentInChildren<UIText>()!.Text);

        run.Host.Input.Tap(Key.Escape);
        run.Host.StepSeconds(1);
        Assert.True(run.Menu.transitionAnimator.IsInState("MainMenu"));
        // Leaving puts the selection back on the button that opened the page, not on the menu's
        // first choice.
        Assert.Equal("Levels", run.Runtime.UI.Selected?.Owner.Name);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Level_select_is_reached_with_a_pad_alone_the_stick_and_the_d_pad_moving_as_the_arrows_do()
    {
        var run = new MenuRun();
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        // A negative value on the stick's Y axis means down, so this is the first of the two
        // moves, from NewGame to LoadGame.
        run.Host.Input.MoveStick(PadAxis.LeftY, -0.9f);
        run.Host.Step(4);
        // A resting stick rarely reads exactly 0, so 0.05 has to count as let go. If it did not,
        // the d-pad's press would be more of the same hold and the selection would stop short of
        // Levels.
        run.Host.Input.MoveStick(PadAxis.LeftY, 0.05f); // back near rest
        run.Host.Step(2);
        run.Host.Input.Press(PadButton.Down);
        run.Host.Step(4);
        run.Host.Input.Release(PadButton.Down);
        run.Host.Step(2);
        Assert.Equal("Levels", run.Runtime.UI.Selected?.Owner.Name);
        run.Host.Input.Tap(PadButton.A);
        run.Host.StepSeconds(1);
        Assert.True(run.Menu.transitionAnimator.IsInState("LevelSelect"));
        Assert.Equal("Level Level1", run.Runtime.UI.Selected?.Owner.Name);
        Assert.Equal(InputDevice.Pad, run.Runtime.Input.LastDevice);
    }

    /// <summary>A key held for a few frames, as a player presses it.</summary>
    static void Hold(MenuRun run, Key key)
    {
        // The frames after the release matter as much as those before it: they let the direction
        // come to rest, so that two calls in a row make two moves.
        run.Host.Input.Press(key);
        run.Host.Step(4);
        run.Host.Input.Release(key);
        run.Host.Step(2);
    }
}
