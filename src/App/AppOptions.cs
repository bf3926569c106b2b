using System.Globalization;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }

    /// <summary>Quit once the game's clock has run this many seconds.</summary>
    public double? Seconds { get; init; }

    /// <summary>Fixed-step mode: each frame advances the game by exactly 1/N s (headless runs: 60 unless given).</summary>
    public int? Fps { get; init; }

    public const int MaxFps = 1000;
    public string? ScreenshotPath { get; init; }
    public string? InputScriptPath { get; init; }
    public bool Headless { get; init; }

    /// <summary>The touch-controls build kind: on-screen controls instead of the keyboard.</summary>
    public bool Touch { get; init; }

    public AutoplayMode Autoplay { get; init; }

    /// <summary>Autoplay strikes this many milliseconds late (early when negative).</summary>
    public int AutoplayOffsetMs { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Furthest an autoplay offset may reach: beyond the widest window nothing is left to try.</summary>
    public const int MaxAutoplayOffsetMs = 1000;
    /// <summary>A level file to play (or to author) instead of the built-in levels.</summary>
    public string? LevelPath { get; init; }

    /// <summary>A replay file to play back on the level it was ridden on.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Ride the levels as practice at this rate, the music's pitch kept.</summary>
    public double? PracticeRate { get; init; }

    /// <summary>Ride as practice from this bar (1, the level's start), the rest of the level or, with <see cref="PracticeLoop"/>, its section.</summary>
    public int? PracticeFromBar { get; init; }

    /// <summary>Ride as practice round the section of <see cref="PracticeFromBar"/> again and again.</summary>
    public bool PracticeLoop { get; init; }

    /// <summary>The practice the practice flags ask for, at 1.00 where they give no rate; null for real runs.</summary>
    public PracticeRun? Practice => PracticeRate is null && PracticeFromBar is null && !PracticeLoop
        ? null
        : new PracticeRun(PracticeRate ?? 1, RateMode.KeepPitch, PracticeFromBar ?? 1, PracticeLoop);

    /// <summary>A song file of the player's own to chart and ride.</summary>
    public string? MusicPath { get; init; }

    /// <summary>The chart of the <see cref="MusicPath"/> song to ride; normal unless given.</summary>
    public SongDifficulty? Difficulty { get; init; }

    /// <summary>Author the level file's chart with this instead of playing it.</summary>
    public AuthorMode? Author { get; init; }

    /// <summary>What the game's scenes read: the build kind and autoplay.</summary>
    public GameOptions Game => new() { Touch = Touch, Autoplay = Autoplay, AutoplayOffsetMs = AutoplayOffsetMs };

    public const string Usage = """
        Usage: BeatRider [options]
          --scene NAME        start in the scene of that name
          --frames N          quit after N frames
          --seconds S         quit once the game's clock has run S seconds (pauses included)
          --fps N             fixed steps: each frame advances the game by exactly 1/N s,
                              however long it takes (a window then runs unlimited and silent)
          --screenshot PATH   write a PNG of the window on the last frame
          --input FILE        play timed keys and pad input from FILE ("SECONDS down|up KEY" lines; README)
          --headless          no window: fixed frames (1/60 s unless --fps) as fast as possible, silent audio
          --touch             the touch-controls build kind
          --autoplay          the game plays itself
          --autoplay=idle     the game runs without playing
          --autoplay=offset:MS  the game plays itself, striking MS milliseconds late (early when negative)
          --level FILE        play the level file FILE
          --practice RATE     ride as practice: the music slowed to RATE (0.5 to 1, steps of
                              0.05) keeping its pitch; no fail, nothing saved or sent
          --practice-from BAR ride as practice from bar BAR (1, the start) to the level's end,
                              after a short lead-in; notes before it are not played
          --practice-loop     ride as practice round the section of --practice-from (the
                              first without it) again and again; the pause menu ends the loop
          --replay FILE       play back a replay from the data folder's replays (its level
                              starts; with --level, that level file)
          --music FILE        chart a song file of your own (MP3, OGG, FLAC, WAV) and ride it
          --difficulty D      with --music: easy, normal (the default), hard or expert
          --author MODE       write the chart of the --level file while its music plays:
                              MODE tracker, detector or key (the strike key places notes)
          --help              show this text
        """;

    /// <summary>Reads the flags; a bad one gives an error message instead of options.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (flag)
            {
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) return Missing(flag, "a scene name");
                    options = options with { Scene = scene };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                        return Missing(flag, "a whole number of frames above 0");
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                    // "Infinity", and digits too many for a double, parse as infinite: a run that never ends.
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || !double.IsFinite(seconds))
                        return Missing(flag, "a finite number of seconds above 0");
                    options = options with { Seconds = seconds };
                    break;
                case "--fps":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps is <= 0 or > MaxFps)
                        return Missing(flag, $"a whole number of frames a second from 1 to {MaxFps}");
                    options = options with { Fps = fps };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Missing(flag, "a file path");
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--input":
                    if (Value() is not { Length: > 0 } script) return Missing(flag, "a file path");
                    options = options with { InputScriptPath = script };
                    break;
                case "--headless": options = options with { Headless = true }; break;
                case "--touch": options = options with { Touch = true }; break;
                case "--autoplay": options = options with { Autoplay = AutoplayMode.Full }; break;
                case "--autoplay=idle": options = options with { Autoplay = AutoplayMode.Idle }; break;
                case "--level":
                    if (Value() is not { Length: > 0 } level) return Missing(flag, "a level file");
                    options = options with { LevelPath = level };
                    break;
                case "--practice":
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double rate) || !PracticeRun.Rates.Any(r => Math.Abs(r - rate) < 1e-9))
                        return Missing(flag, "a rate from 0.5 to 1 in steps of 0.05, as in --practice 0.75");
                    options = options with { PracticeRate = rate };
                    break;
                case "--practice-from":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int bar) || bar < 1)
                        return Missing(flag, "a bar number from 1, as in --practice-from 9");
                    options = options with { PracticeFromBar = bar };
                    break;
                case "--practice-loop": options = options with { PracticeLoop = true }; break;
                case "--replay":
                    if (Value() is not { Length: > 0 } replay) return Missing(flag, "a replay file");
                    options = options with { ReplayPath = replay };
                    break;
                case "--music":
                    if (Value() is not { Length: > 0 } music) return Missing(flag, "a song file");
                    options = options with { MusicPath = music };
                    break;
                case "--difficulty":
                    if (!SongDifficulties.TryParse(Value(), out var difficulty)) return Missing(flag, "easy, normal, hard or expert");
                    options = options with { Difficulty = difficulty };
                    break;
                case "--author":
                    if (ModeNamed(Value()) is not { } mode)
                        return Missing(flag, "a mode: tracker, detector or key");
                    options = options with { Author = mode };
                    break;
                case "--help" or "-h": options = options with { ShowHelp = true }; break;
                case var offset when offset.StartsWith("--autoplay=offset:", StringComparison.Ordinal):
                    if (!int.TryParse(offset["--autoplay=offset:".Length..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ms)
                        || Math.Abs(ms) > MaxAutoplayOffsetMs)
                        return (null, $"--autoplay=offset: needs whole milliseconds from -{MaxAutoplayOffsetMs} to {MaxAutoplayOffsetMs}, as in --autoplay=offset:80");
                    options = options with { Autoplay = AutoplayMode.Full, AutoplayOffsetMs = ms };
                    break;
                default: return (null, $"unknown option '{flag}'");
            }
        }
        if (options is { Author: not null, LevelPath: null })
            return (null, "--author needs --level FILE, the level file whose chart it writes");
        if (options is { Author: not null } && options.Autoplay != AutoplayMode.Off)
            return (null, "--author places notes; it cannot be used with --autoplay");
        if (options is { ReplayPath: not null } && (options.Autoplay != AutoplayMode.Off || options.Author is not null))
            return (null, "--replay plays a ridden run back; it cannot be used with --autoplay or --author");
        if (options is { Difficulty: not null, MusicPath: null })
            return (null, "--difficulty chooses the chart of a --music FILE; give the song too");
        if (options is { MusicPath: not null } && (options.LevelPath is not null || options.Scene is not null || options.Author is not null))
            return (null, "--music rides a song of your own; it cannot be used with --level, --scene or --author");
        if (options is { Headless: true, ScreenshotPath: not null })
            return (null, "--screenshot needs a window; it cannot be used with --headless");
        return (options, null);
    }

    /// <summary>The mode of that name (any case); numbers are no names, so "1" is none.</summary>
    static AuthorMode? ModeNamed(string? name)
    {
        foreach (var mode in Enum.GetValues<AuthorMode>())
            if (string.Equals(mode.ToString(), name, StringComparison.OrdinalIgnoreCase)) return mode;
        return null;
    }

    static (AppOptions?, string?) Missing(string flag, string what) => (null, $"{flag} needs {what}");
}
