/*
 * Feeds argument lists to AppOptions.Parse, which answers with a pair: options and a null error,
 * or null options and an error text. The theories pin down fixed cases flag by flag, and the last
 * test draws random mixes from the two tables above it and checks rules that must hold whatever
 * the outcome. The data folder test alone leaves the process: it starts the game through
 * AppProcess and judges its exit code and output.
 */
using BeatRider.App;
using BeatRider.Game;

namespace BeatRider.Desktop.Tests;

public class AppOptionsTests
{
    [Theory]
    [InlineData("--touch", true, AutoplayMode.Off)]
    [InlineData("--autoplay", false, AutoplayMode.Full)]
    [InlineData("--autoplay=idle", false, AutoplayMode.Idle)]
    public void Build_kind_and_autoplay_flags_reach_the_game_options(string flag, bool touch, AutoplayMode autoplay)
    {
        // The flag stands between two options that take values, so a flag that swallowed its
        // neighbour would lose the scene or the seconds.
        var (options, error) = AppOptions.Parse(["--scene", "Demo", flag, "--seconds", "5"]);

        Assert.Null(error);
        Assert.Equal(new GameOptions { Touch = touch, Autoplay = autoplay }, options!.Game);
        Assert.Equal(("Demo", 5.0), (options.Scene, options.Seconds));
    }

    /// <summary>
    /// A null offset marks a text that must be refused: nothing after the colon, a word, a
    /// fraction, or 5000, which is beyond the limit. Negative offsets and zero are accepted.
    /// </summary>
    [Theory]
    [InlineData("--autoplay=offset:80", 80)]
    [InlineData("--autoplay=offset:-100", -100)]
    [InlineData("--autoplay=offset:0", 0)]
    [InlineData("--autoplay=offset:", null)]
    [InlineData("--autoplay=offset:ten", null)]
    [InlineData("--autoplay=offset:1.5", null)]
    [InlineData("--autoplay=offset:5000", null)]
    public void The_autoplay_offset_is_whole_milliseconds_within_a_second(string flag, int? offset)
    {
        var (options, error) = AppOptions.Parse([flag]);
        if (offset is null)
        {
            Assert.Null(options);
            Assert.Contains("--autoplay=offset:", error);
            return;
        }
        Assert.Equal(new GameOptions { Autoplay = AutoplayMode.Full, AutoplayOffsetMs = offset.Value }, options!.Game);
    }
    [Theory]
    [InlineData("0.5")]
    [InlineData("0.75")]
    [InlineData("1")]
    public void Practice_takes_the_rates_of_the_level_select(string rate)
    {
        var (options, error) = AppOptions.Parse(["--practice", rate]);
        Assert.Null(error);
        Assert.Equal(double.Parse(rate, System.Globalization.CultureInfo.InvariantCulture), options!.PracticeRate);
    }

    /// <summary>
    /// Expected reads rate:bar:loop, so "1:9:False" is full speed from bar 9 without looping. With
    /// no practice flag there is no practice at all, and the last case shows that the order of
    /// flags does not matter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--practice-from", "9" }, "1:9:False")]
    [InlineData(new[] { "--practice", "0.75", "--practice-loop" }, "0.75:1:True")]
    [InlineData(new[] { "--practice-loop", "--practice-from", "13", "--practice", "0.5" }, "0.5:13:True")]
    public void The_practice_flags_make_one_practice_at_full_speed_unless_a_rate_is_given(string[] args, string? expected)
    {
        var (options, error) = AppOptions.Parse(args);
        Assert.Null(error);
        Assert.Equal(expected, options!.Practice is { } p ? FormattableString.Invariant($"{p.Rate}:{p.FromBar}:{p.Loop}") : null);
    }

    /// <summary>
    /// Being finite and positive is not enough for every flag: 0.77 lies between accepted practice
    /// rates and is still refused, as is bar 9.5. 1e400 is beyond the range of a double, and the
    /// twenty nines are beyond a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-5")]
    [InlineData("--seconds", "1e400")]
    [InlineData("--seconds", "9999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999999")]
    [InlineData("--frames", "Infinity")]
    [InlineData("--frames", "99999999999999999999")]
    [InlineData("--fps", "∞")]
    [InlineData("--fps", "0")]
    [InlineData("--practice", "0.45")]
    [InlineData("--practice", "0.77")]
    [InlineData("--practice", "1.05")]
    [InlineData("--practice-from", "0")]
    [InlineData("--practice-from", "-3")]
    [InlineData("--practice-from", "9.5")]
    public void Numeric_flags_take_only_finite_positive_numbers(string flag, string value)
    {
        var (options, error) = AppOptions.Parse([flag, value]);
        Assert.Null(options);
        // The text after the flag keeps a message about --practice-from from passing for one about
        // --practice.
        Assert.StartsWith(flag + " needs ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// "plain file" is a marker, replaced below by the path of a real file standing where the
    /// folder should go. The other two are passed to the game as they are.
    /// </summary>
    [Theory]
    [InlineData("plain file")]
    [InlineData("/proc/beatrider-data")]
    [InlineData("relative/data")]
    public void A_data_folder_that_cannot_be_made_ends_the_run_with_the_reason(string where)
    {
        using var temp = new TempFolder();
        string variable = where == "plain file" ? temp.File("data") : where;
        if (where == "plain file") File.WriteAllText(variable, "not a folder");

        var run = AppProcess.RunWithDataFolder(temp.Path, variable, "--headless", "--seconds", "0.1");

        Assert.Equal(AppMain.ExitFailed, run.ExitCode);
        // Output holds standard output followed by standard error, so this also fails if anything
        // is printed ahead of the reason.
        Assert.StartsWith("BeatRider: ", run.Output, StringComparison.Ordinal);
        Assert.Contains("BEATRIDER_DATA_DIR", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Output, StringComparison.Ordinal);
    }
    static readonly string[] Flags = ["--scene", "--frames", "--seconds", "--fps", "--screenshot", "--input", "--headless", "--touch", "--autoplay",
        "--autoplay=idle", "--autoplay=offset:", "--level", "--replay", "--author", "--help", "-x", "--"];
    static readonly string[] Values = ["Level1", "1", "0", "-1", "2.5", "Infinity", "-Infinity", "NaN", "1e400", "1e-300", "∞", "99999999999999999999",
        "0x10", "1,5", "tracker", "1", "detector", "KEY", "", " ", "a.json", "--frames", "/dev/zero"];

    [Fact]
    public void Flags_in_any_mix_give_options_in_range_or_a_refusal_naming_the_flag()
    {
        // The fixed seed repeats the same mixes on each run, so a failure can be reproduced;
        // changing either table changes the mixes.
        var random = new Random(2113);
        for (int i = 0; i < 2000; i++)
        {
            var args = new List<string>();
            for (int n = random.Next(1, 6); n > 0; n--)
            {
                var flag = Flags[random.Next(Flags.Length)];
                // The offset flag gets its value glued on, as it takes it after the colon. Any
                // flag may then be followed by a loose value, two times in three, whether it takes
                // one or not.
                args.Add(flag == "--autoplay=offset:" ? flag + Values[random.Next(Values.Length)] : flag);
                if (random.Next(3) > 0) args.Add(Values[random.Next(Values.Length)]);
            }
            var (options, error) = AppOptions.Parse(args);
            var line = string.Join(' ', args);
            if (options is null)
            {
                Assert.True(error is { Length: > 10 } && (error.StartsWith("--", StringComparison.Ordinal) || error.StartsWith("unknown option", StringComparison.Ordinal)), $"{line}: {error}");
                continue;
            }
            // An absent value counts as 1 in the finite check, so null passes; NaN already fails
            // the comparison with 0.
            Assert.True(options.Seconds is null or > 0 && double.IsFinite(options.Seconds ?? 1), $"{line}: seconds {options.Seconds}");
            Assert.True(options.Frames is null or > 0, $"{line}: frames {options.Frames}");
            Assert.True(options.Fps is null or > 0 and <= AppOptions.MaxFps, $"{line}: fps {options.Fps}");
            Assert.True(options.Author is null || (options.LevelPath is not null && Enum.IsDefined(options.Author.Value)), $"{line}: author {options.Author}");
            Assert.True(Math.Abs(options.AutoplayOffsetMs) <= AppOptions.MaxAutoplayOffsetMs, $"{line}: offset {options.AutoplayOffsetMs}");
        }
    }
}
