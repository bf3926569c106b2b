namespace BeatRider.Desktop.Tests;

public class WindowSmokeTests
{
    [Fact]
    public void The_menu_in_a_window_shows_the_logo_and_its_choices_in_the_screenshot()
    {
        using var temp = new TempFolder();
        var shot = temp.File("menu.png");
        // No news server for this picture, whatever runs on this machine.
        File.WriteAllText(temp.File("settings.json"), """{ "newsBaseAddress": "" }""");

        var run = AppProcess.RunWithDisplay(temp.Path, "--fps", "60", "--seconds", "1.5", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{run.Output}");
        var picture = Picture.Load(shot);
        Assert.True(picture.Width >= 640 && picture.Height >= 360, $"screenshot is only {picture.Width}x{picture.Height}");
        // The logo's neon at the top centre, the choices' white captions in the middle.
        double logo = picture.Share(0.3f, 0.05f, 0.4f, 0.15f, (r, g, b) => (r > 180 && b > 120 && g < 120) || (r < 120 && g > 180 && b > 200));
        double captions = picture.Share(0.4f, 0.4f, 0.2f, 0.4f, (r, g, b) => r > 220 && g > 220 && b > 220);
        Assert.True(logo > 0.05, $"logo neon share {logo:P1}");
        Assert.True(captions > 0.01, $"caption share {captions:P1}");
    }

    [Fact]
    public void Level_one_in_a_window_shows_the_ride_with_notes_road_and_score()
    {
        using var temp = new TempFolder();
        var shot = temp.File("level1.png");

        // Autoplay walks the start-up screens (their real-time waits take about 13 s of the
        // game's clock) and rides on; fixed steps make 18 s of it the same on any machine.
        var run = AppProcess.RunWithDisplay(temp.Path, "--scene", "Level1", "--autoplay", "--fps", "60", "--seconds", "18", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var log = File.ReadAllText(temp.File("game.log"));
        Assert.Contains("music start", log);
        Assert.Contains("18.00 s of game time", log);
        AssertShowsTheRide(Picture.Load(shot));
    }

    [Fact]
    public void The_colour_blind_safe_palette_draws_the_notes_in_its_own_colours_in_the_window()
    {
        using var temp = new TempFolder();
        var shot = temp.File("level1.png");
        File.WriteAllText(temp.File("settings.json"), """{ "newsBaseAddress": "", "palette": "colourBlindSafe" }""");

        var run = AppProcess.RunWithDisplay(temp.Path, "--scene", "Level1", "--autoplay", "--fps", "60", "--seconds", "18", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var picture = Picture.Load(shot);
        // Sky blue where the painted cyan would be, and none of that cyan left on the road.
        double skyBlue = picture.Share(0.3f, 0.5f, 0.7f, 0.35f, (r, g, b) => Math.Abs(r - 0x56) < 24 && Math.Abs(g - 0xb4) < 24 && Math.Abs(b - 0xe9) < 24);
        double cyan = picture.Share(0.3f, 0.5f, 0.7f, 0.35f, (r, g, b) => Math.Abs(r - 0x22) < 24 && Math.Abs(g - 0xe6) < 24 && Math.Abs(b - 0xff) < 24);
        Assert.True(skyBlue > 0.003, $"sky blue share {skyBlue:P2}");
        Assert.True(cyan < skyBlue / 10, $"painted cyan share {cyan:P2} beside sky blue {skyBlue:P2}");
    }

    /// <summary>The kerb's magenta along the bottom of the road, the notes' cyan on the road, the score's white at the top right.</summary>
    internal static void AssertShowsTheRide(Picture picture)
    {
        double kerb = picture.Share(0, 0.86f, 1, 0.045f, (r, g, b) => r > 180 && g < 90 && b > 90);
        double notes = picture.Share(0.3f, 0.5f, 0.7f, 0.35f, (r, g, b) => r < 140 && g > 190 && b > 190);
        double score = picture.Share(0.8f, 0.05f, 0.18f, 0.1f, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(kerb > 0.2, $"kerb share {kerb:P1}");
        Assert.True(notes > 0.005, $"note share {notes:P2}");
        // The score's digits grow with the ride: a loaded machine that lost game time shows fewer of them, so ask for one.
        Assert.True(score > 0.003, $"score text share {score:P1}");
    }

    [Theory]
    [InlineData("0.40 down Enter\n0.45 up Enter")]
    [InlineData("0.30 connect 2\n0.40 down PadA 2\n0.45 up PadA 2")]
    public void A_headless_run_plays_its_input_script_and_ends_after_its_time_with_success(string presses)
    {
        using var temp = new TempFolder();
        var script = temp.File("keys.txt");
        File.WriteAllText(script, "# take the menu's first choice, once it has been seen\n" + presses + "\n");
        File.WriteAllText(temp.File("settings.json"), """{ "newsBaseAddress": "" }"""); // no news panel over the menu

        // Fixed steps of 1/60 s for half a second of game time: 30 frames on any machine.
        var run = AppProcess.Run(temp.Path, "--headless", "--fps", "60", "--seconds", "0.5", "--input", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // A headless run keeps the console for its result; the log goes to the file.
        var log = File.ReadAllText(temp.File("game.log"));
        Assert.Contains("loading scene 1", log);
        Assert.Contains("headless: 30 frames", log);
    }

    [Fact]
    public void A_window_run_without_a_display_fails_with_the_reason_instead_of_crashing()
    {
        using var temp = new TempFolder();

        var run = AppProcess.RunWithoutDisplay(temp.Path, "--seconds", "1");

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("no window can be opened: DISPLAY is not set", run.Output);
    }

    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--frames needs a whole number", "--frames", "many")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--scene needs a scene name", "--scene")]
    [InlineData("--fps needs a whole number of frames a second from 1 to 1000", "--fps", "0")]
    [InlineData("--fps needs a whole number of frames a second from 1 to 1000", "--fps", "1001")]
    [InlineData("--seconds needs a finite number of seconds above 0", "--seconds", "-2")]
    [InlineData("--seconds needs a finite number of seconds above 0", "--seconds", "soon")]
    [InlineData("there is no scene 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("input script line 1", "--headless", "--input", "bad-keys.txt")]
    public void A_bad_command_line_is_refused_with_exit_code_2_and_a_reason(string reason, params string[] args)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("bad-keys.txt"), "soon down Space\n");

        var run = AppProcess.Run(temp.Path, args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Output);
    }
}
