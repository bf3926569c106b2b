using BeatRider.Engine;
using BeatRider.Engine.Desktop;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>Reads the flags, builds the runtime with this build's scenes and runs it in a window or headless.</summary>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadUsage = 2;

    public static int Run(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"BeatRider: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitBadUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return ExitOk;
        }

        var runtime = new Runtime(AppScenes.Create(options));
        if (options.Headless)
        {
            // A headless run prints its result line; the log goes to the file, errors also to the console.
            runtime.Log.WriteToConsole = false;
            runtime.Log.AddSink(line => { if (line.Level == LogLevel.Error) Console.Error.WriteLine("[error] " + line.Text); });
        }
        string dataFolder;
        try { dataFolder = DataFolder.Path; }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"BeatRider: {e.Message}");
            return ExitFailed;
        }
        using var logFile = LogFile.Start(runtime.Log, dataFolder);
        runtime.Settings = GameSettings.Load(dataFolder, runtime.Log);
        GameSession.Of(runtime).MusicCache = new RenderedMusicCache(Path.Combine(dataFolder, "music-cache"), runtime.Log);
        runtime.Settings.OverridePartForThisRun<GameSettingsValues>(values => LeaderboardOverrides.Apply(values, Environment.GetEnvironmentVariable));
        using var leaderboard = EmbeddedLeaderboard.OfferIfWanted(runtime, Path.Combine(ContentFolder(), "news"));
        GameScenes.PrepareContent(runtime, ContentFolder());

        ScriptedInput? script = null;
        if (options.InputScriptPath is { } scriptPath)
        {
            try { script = ScriptedInput.Load(scriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                Console.Error.WriteLine($"BeatRider: --input {scriptPath}: {e.Message}");
                return ExitBadUsage;
            }
        }

        if (options.LevelPath is { } levelPath)
        {
            // A level file that does not load is a usage error, said before any window opens.
            try { LevelFile.Load(levelPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // The level's own refusals begin with its path already.
                var why = e.Message.StartsWith(levelPath + ": ", StringComparison.Ordinal) ? e.Message : $"{levelPath}: {e.Message}";
                Console.Error.WriteLine($"BeatRider: --level {why}");
                return ExitBadUsage;
            }
        }

        string? startScene = options.Scene ?? (options.LevelPath is null ? null : AppScenes.FileLevel);
        if (options.MusicPath is { } musicPath)
        {
            if (!MusicRun.Prepare(runtime, musicPath, options.Difficulty ?? SongDifficulty.Normal)) return ExitBadUsage;
            startScene = SongScene.Name;
        }
        if (options.ReplayPath is { } replayPath)
        {
            if (ReplayToPlay(runtime, options, replayPath) is not { } replay) return ExitBadUsage;
            ReplayDesk.For(runtime).Queue(replay);
            SceneChangeParam.For(runtime).SkipTutorial = true;
            startScene = replay.Scene;
        }

        if (options.Practice is { } practice) GameSession.Of(runtime).Practice = practice;

        var scenes = runtime.Scenes.List;
        int start = startScene is { } name ? scenes.IndexOf(name) : 0;
        if (start < 0)
        {
            var known = string.Join(", ", Enumerable.Range(0, scenes.Count).Select(scenes.NameAt));
            Console.Error.WriteLine($"BeatRider: there is no scene '{options.Scene}' (scenes: {known})");
            return ExitBadUsage;
        }
        void LoadFirstScene()
        {
            runtime.Scenes.LoadNow(start);
            runtime.Log.Info($"scene '{runtime.Scenes.ActiveName}' loaded");
        }

        int exit;
        if (options.Headless)
        {
            LoadFirstScene();
            exit = RunHeadless(runtime, options, script);
        }
        else exit = RunWindow(runtime, options, script, LoadFirstScene);
        ChartRecorder.SaveOpen(runtime); // an authoring run closed early keeps the notes it placed
        runtime.Files.Flush(); // the replay and best scores of a run that ended just now
        if (ChartRecorder.LeftUnsaved(runtime))
        {
            Console.Error.WriteLine($"BeatRider: --author: the chart could not be written to {options.LevelPath}; see the log");
            return ExitFailed;
        }
        return exit;
    }

    /// <summary>The replay file if it plays on its level here; otherwise null, with the reason said.</summary>
    static Replay? ReplayToPlay(Runtime runtime, AppOptions options, string path)
    {
        try
        {
            var replay = Replay.Load(path);
            string scene = options.LevelPath is not null ? AppScenes.FileLevel : options.MusicPath is not null ? SongScene.Name : replay.Scene;
            var level = options.LevelPath is { } levelPath ? LevelFile.Load(levelPath)
                : options.MusicPath is not null ? SongSession.For(runtime).SongLevel()
                : GameScenes.BuiltInLevel(runtime, replay.Scene);
            string? refusal = level is null
                ? $"it was ridden on '{replay.Scene}', which is no level of this game (a level file's replay needs --level FILE, a song's --music FILE --difficulty D)"
                : options.Scene is { } asked && asked != scene ? $"it was ridden on {replay.LevelName} ({scene}), not on {asked}" : replay.RefusalFor(scene, level);
            if (refusal is null) return replay;
            Console.Error.WriteLine($"BeatRider: --replay {path}: {refusal}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"BeatRider: --replay {path}: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Runs the frame loop without a window, as fast as it goes, until a run limit, a quit, or
    /// the end of a level, whose summary line it prints.
    /// </summary>
    static int RunHeadless(Runtime runtime, AppOptions options, ScriptedInput? script)
    {
        var host = new HeadlessHost(runtime, 1f / (options.Fps ?? HeadlessFps));
        if (script is not null) runtime.InputSource = script;
        var limits = Limits(options);
        long frames = 0;
        while (!limits.Reached(frames, runtime.Time) && !runtime.App.QuitRequested)
        {
            // A scene that could not be built has printed its error; nobody is there to read the error screen.
            if (runtime.Scenes.BuildFailure is not null) return ExitFailed;
            host.Step();
            frames++;
            if (RunReport.Summary(runtime) is { } summary)
            {
                ResultLine.Report(runtime, summary);
                WaitForSubmission(host, runtime);
                break;
            }
        }
        runtime.Log.Info($"headless: {frames} frames, {runtime.Time.UnscaledTimeAsDouble:F2} s of game time");
        runtime.Log.Info($"headless: peak memory {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
        return runtime.Scenes.BuildFailure is null ? ExitOk : ExitFailed;
    }

    /// <summary>Goes on after the results until the score is saved and on the board, or half a minute has passed.</summary>
    static void WaitForSubmission(HeadlessHost host, Runtime runtime)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (RunReport.SubmissionPending(runtime) && clock.Elapsed < TimeSpan.FromSeconds(30) && !runtime.App.QuitRequested)
        {
            host.Step();
            // Requests take real time; frames meanwhile need not spin a core.
            if (HighScores.instance is { IsRemoved: false, IsBusy: true }) Thread.Sleep(1);
        }
    }

    /// <summary>Runs the game in a window until it closes, the game quits or a run limit; each level's end prints its summary line.</summary>
    static int RunWindow(Runtime runtime, AppOptions options, ScriptedInput? script, Action loadFirstScene)
    {
        var results = new ResultLine(runtime);
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Limits = Limits(options),
            FixedStepSeconds = options.Fps is { } fps ? 1.0 / fps : null,
            ScreenshotPath = options.ScreenshotPath,
            ExtraInput = script,
            FontsFolder = Path.Combine(ContentFolder(), "fonts"),
            Icon = runtime.Resources.Load<SpriteSheet>("art/icon") is { } icons && icons.TryGetFrame("icon", out var icon) ? icon : null,
            AfterFrame = results.PrintWhenShown,
            WhileOpening = loadFirstScene,
        });
        try
        {
            host.Run();
        }
        catch (InvalidOperationException e)
        {
            runtime.Log.Error(e.Message);
            return ExitFailed;
        }
        return host.ScreenshotSaved == false ? ExitFailed : ExitOk;
    }

    const int HeadlessFps = 60;

    static RunLimits Limits(AppOptions options) => new() { Frames = options.Frames, Seconds = options.Seconds };

    /// <summary>The content folder copied next to the program.</summary>
    static string ContentFolder() => Path.Combine(AppContext.BaseDirectory, "content");
}
