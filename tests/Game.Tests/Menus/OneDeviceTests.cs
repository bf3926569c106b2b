using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The screens walked with one device alone: the keys, the mouse, or a gamepad.</summary>
public class OneDeviceTests
{
    public enum Device { Keys, Mouse, Pad }

    /// <summary>
    /// Walks a path of steps: "Down", "Up", "Left", "Right" move the selection (the mouse has no
    /// use for them); "Take NAME" takes that button (the keys and the pad find it selected and
    /// press Enter or A, the mouse clicks it); "Back NAME" goes back (Escape, B, or a click on
    /// NAME); "Start" pauses the ride (Escape, Start, or a click on the pause button); "Shown
    /// NAME" and "Gone NAME" say what must be on screen; "Wait" lets an end screen's guard pass.
    /// </summary>
    internal static void Walk(HeadlessHost host, Device device, string path)
    {
        var ui = host.Runtime.UI;
        var selections = new List<string>();
        foreach (var step in path.Split(" | "))
        {
            selections.Add(ui.Selected?.Owner.Name ?? "-");
            var (what, name) = step.IndexOf(' ') is var at && at > 0 ? (step[..at], step[(at + 1)..]) : (step, "");
            switch (what)
            {
                case "Down" or "Up" or "Left" or "Right":
                    if (device == Device.Mouse) continue;
                    var key = Enum.Parse<Key>(what);
                    var pad = Enum.Parse<PadButton>(what);
                    Press(host, device, key, pad);
                    break;
                case "Take":
                    if (device == Device.Mouse) host.ClickButton(name);
                    else
                    {
                        Assert.True(ui.Selected?.Owner.Name == name, $"{device}: {name} should be selected at '{step}' of '{path}', {ui.Selected?.Owner.Name ?? "nothing"} is (selected along the way: {string.Join(", ", selections)})");
                        Press(host, device, Key.Enter, PadButton.A);
                    }
                    break;
                case "Back":
                    if (device == Device.Mouse) host.ClickButton(name);
                    else Press(host, device, Key.Escape, PadButton.B);
                    break;
                case "Start":
                    if (device == Device.Mouse) host.ClickButton("PauseButton");
                    else Press(host, device, Key.Escape, PadButton.Start);
                    break;
                case "Shown":
                    // A scene change takes its transition: the screen is waited for, a few seconds at most.
                    Assert.True(host.StepUntil(() => host.Runtime.FindByName(name) is not null, 5), $"{device}: {name} should show at '{step}' of '{path}'");
                    host.StepSeconds(0.1);
                    continue;
                case "Wait":
                    host.StepSeconds(Ui.EndScreenGuardSeconds); // an end screen takes nothing at first
                    continue;
                case "Gone":
                    Assert.True(host.StepUntil(() => host.Runtime.FindByName(name) is null, 5), $"{device}: {name} should be gone at '{step}' of '{path}'");
                    continue;
                default:
                    throw new ArgumentException($"no step '{step}'");
            }
            // Past the slides, and long enough on screen for the keys to take the next button.
            host.StepSeconds(0.6);
        }
    }

    static void Press(HeadlessHost host, Device device, Key key, PadButton button)
    {
        if (device == Device.Keys) host.Input.Tap(key);
        else host.Input.Tap(button);
        host.Step();
    }

    public static TheoryData<Device, string> MenuPaths()
    {
        string[] paths =
        [
            "Down | Down | Take Levels | Shown LevelSelectPanel | Back Back | Gone LevelSelectPanel | Shown MainPanel",
            "Down | Down | Down | Down | Take Settings | Shown SettingsScreen | Back SettingsBack | Gone SettingsScreen",
            "Down | Down | Down | Down | Take Settings | Up | Left | Left | Take Gamepad | Shown PadSettingsScreen | Back PadSettingsBack | Gone PadSettingsScreen | Shown SettingsScreen",
            "Down | Down | Down | Down | Take Settings | Up | Left | Left | Down | Take Accessibility | Shown AccessibilityScreen | Back AccessibilityBack | Gone AccessibilityScreen | Shown SettingsScreen",
            "Down | Down | Down | Down | Take Settings | Up | Up | Up | Up | Right | Right | Down | Take Calibrate | Shown CalibrationScreen | Back CalibrationBack | Gone CalibrationScreen | Shown SettingsScreen",
            "Down | Down | Down | Take MyMusic | Shown MyMusicCanvas | Back Back | Shown MainPanel",
        ];
        var data = new TheoryData<Device, string>();
        foreach (var device in Enum.GetValues<Device>())
            foreach (var path in paths) data.Add(device, path);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuPaths))]
    public void Every_menu_screen_is_reached_and_left_with_one_device_alone(Device device, string path)
    {
        var run = new MenuRun();
        run.Host.StepSeconds(UserInterface.KeyGuardSeconds);
        Walk(run.Host, device, path);
    }

    public static TheoryData<Device, string> RidePaths()
    {
        string[] paths =
        [
            "Start | Shown PauseMenu | Up | Take PauseSettings | Shown SettingsScreen | Back SettingsBack | Gone SettingsScreen | Shown PauseMenu | Back Resume | Gone PauseMenu",
            "Shown ResultScreen | Wait | Down | Right | Take ShowLeaderboard | Take BackToResults | Wait | Right | Take ResultsMenuQuit | Gone ResultScreen",
        ];
        var data = new TheoryData<Device, string>();
        foreach (var device in Enum.GetValues<Device>())
            foreach (var path in paths) data.Add(device, path);
        return data;
    }

    [Theory]
    [MemberData(nameof(RidePaths))]
    public void The_pause_menu_and_the_end_screens_are_reached_and_left_with_one_device_alone(Device device, string path)
    {
        var run = new LevelRun(TestLevels.Make(chart: ["8:0"], endBeat: 12), skipTutorial: true);
        run.StartPlaying();
        if (path.StartsWith("Shown ResultScreen", StringComparison.Ordinal)) Assert.NotNull(run.RunToEnd());
        Walk(run.Host, device, path);
    }
}
