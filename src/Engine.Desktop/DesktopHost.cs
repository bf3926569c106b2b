using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: one <see cref="Runtime.Frame"/> per displayed frame, the
/// window's keyboard and mouse as input, drawing through raylib, and the mixer on the sound
/// device (or a silent output on a machine without one). On the real clock, frames are held to
/// the settings' frame-rate limit; in fixed-step mode each frame advances the game by the step.
/// F11 or Alt+Enter toggles fullscreen; F3 the debug overlay.
/// </summary>
public sealed class DesktopHost(Runtime runtime, DesktopHostOptions options)
{
    readonly Stopwatch clock = new();
    readonly FrameLimiter limiter = new();
    TimeSpan processorAtFirstFrame, pausedAtFirstFrame;
    readonly int[] collectionsAtFirstFrame = new int[3];

    public Runtime Runtime { get; } = runtime;

    public int FramesRun { get; private set; }

    /// <summary>Real seconds the frame loop ran.</summary>
    public double SecondsRun { get; private set; }

    /// <summary>How long the frames took to run, the wait for the frame-rate limit left out.</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>The frames' own work: input, update and building the draw lists (the frame less its GL part).</summary>
    public FrameTimes OwnTimes { get; } = new();

    /// <summary>The frames' GL part: the batch's flushes and the end of drawing (rasterising and showing the frame).</summary>
    public FrameTimes GlTimes { get; } = new();

    /// <summary>What the frames drew.</summary>
    public DrawLoad DrawLoad { get; } = new();

    /// <summary>Whether the screenshot asked for was written; null when none was asked for.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Opens the window, runs frames until it closes, the game quits or a run limit is reached, then closes it.</summary>
    /// <exception cref="InvalidOperationException">No window can be opened here (no display).</exception>
    public void Run()
    {
        // Opening the window and building the first scene take about as long each: side by side.
        var preparing = options.WhileOpening is { } work ? Task.Run(work) : Task.CompletedTask;
        // So does opening the sound device. A fixed-step run keeps the runtime's own silent
        // output: a device plays on the wall clock, which such a run leaves behind.
        var openingSound = options.FixedStepSeconds is null ? Task.Run(SoundDevice.OpenNative) : null;
        try
        {
            using var probe = DisplayProbe.Open(out var reason) ?? throw new InvalidOperationException("no window can be opened: " + reason);
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // the host logs what matters (audio device, shader, fonts) itself
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            if (!Raylib.IsWindowReady() && openingSound?.GetAwaiter().GetResult().Opened == true) Raylib.CloseAudioDevice();
            preparing.GetAwaiter().GetResult();
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(options.MinimumWidth, options.MinimumHeight);
        if (options.Icon is { } icon) WindowIcon.Set(icon);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
        try
        {
            using var renderer = new RaylibRenderer(Runtime, options.FontsFolder);
            using var sound = openingSound is null ? null : new SoundDevice(Runtime, openingSound.GetAwaiter().GetResult());
            var window = new BufferedInput(new RaylibInputSource());
            Runtime.Renderer = renderer;
            Runtime.InputSource = options.ExtraInput is { } extra ? new CombinedInput(window, extra) : window;
            // On the real clock the screen goes on drawing while a scene is prepared; fixed steps wait, to go the same every time.
            Runtime.Scenes.FramesWhilePreparing = options.FixedStepSeconds is null;
            try { RunFrames(renderer, window); }
            finally
            {
                Runtime.Scenes.FramesWhilePreparing = false;
                Runtime.Renderer = null;
                Runtime.InputSource = null;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    void RunFrames(RaylibRenderer renderer, BufferedInput window)
    {
        var settings = Runtime.Settings;
        settings.Changed += FollowFrameRateLimit;
        FollowFrameRateLimit(settings.Values);
        Runtime.Log.Info(options.FixedStepSeconds is { } step
            ? $"window: fixed steps of {step * 1000:0.###} ms, no frame-rate limit"
            : limiter.FramesPerSecond > 0 ? $"window: at most {limiter.FramesPerSecond} frames a second" : "window: no frame-rate limit");
        try
        {
            clock.Start();
            double last = 0;
            while (!Raylib.WindowShouldClose() && !Runtime.App.QuitRequested)
            {
                if (options.FixedStepSeconds is null) limiter.WaitForNextFrame();
                long frameStart = Stopwatch.GetTimestamp();
                // Take in the events that came since the end of drawing (and the wait), so the frame sees the newest input.
                Raylib.PollInputEvents();
                Runtime.UI.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (options.ScreenshotPath is { } path && options.Limits.NextFrameIsLast(FramesRun)) renderer.CaptureNextFrame(path);
                double now = clock.Elapsed.TotalSeconds;
                Runtime.Frame(options.FixedStepSeconds ?? now - last);
                last = now;
                window.Save(SavedInputTime(frameStart)); // what the end of drawing took in
                NoteFrameTime(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, renderer.LastFrame);
                FramesRun++;
                options.AfterFrame?.Invoke();
                ToggleFullscreenIfAsked();
                ToggleDebugOverlayIfAsked(renderer);
                if (options.Limits.Reached(FramesRun, Runtime.Time)) break;
            }
        }
        finally
        {
            settings.Changed -= FollowFrameRateLimit;
        }
        SecondsRun = clock.Elapsed.TotalSeconds;
        if (options.ScreenshotPath is { } shot && renderer.LastCaptureSaved is null)
        {
            // The run did not end on a frame count: show the final state once more for the picture.
            renderer.CaptureNextFrame(shot);
            renderer.Render(Runtime);
        }
        ScreenshotSaved = renderer.LastCaptureSaved;
        if (FramesRun > 0)
        {
            Runtime.Log.Info($"window: {FramesRun} frames in {SecondsRun:F2} s ({FramesRun / Math.Max(SecondsRun, 1e-9):F0} fps), {Runtime.Time.UnscaledTimeAsDouble:F2} s of game time");
            Runtime.Log.Info($"window: frame times: {FrameTimes.Describe()}");
            Runtime.Log.Info($"window: slowest frames: {FrameTimes.DescribeSlowest()}");
            Runtime.Log.Info($"window: own work: {OwnTimes.Describe()}; slowest {OwnTimes.DescribeSlowest()}");
            Runtime.Log.Info($"window: GL part: {GlTimes.Describe()}; slowest {GlTimes.DescribeSlowest()}");
            Runtime.Log.Info($"window: drawing: {DrawLoad.Describe()}");
            // Software GL rasterises on threads of this process: its processor time shows what the frames cost the machine.
            if (FramesRun > 1)
                Runtime.Log.Info($"window: process CPU {(Process.GetCurrentProcess().TotalProcessorTime - processorAtFirstFrame).TotalMilliseconds / (FramesRun - 1):F1} ms a frame after the first");
            if (FramesRun > 1)
                Runtime.Log.Info($"window: collections after the first frame: gen0 {GC.CollectionCount(0) - collectionsAtFirstFrame[0]}, gen1 {GC.CollectionCount(1) - collectionsAtFirstFrame[1]}, gen2 {GC.CollectionCount(2) - collectionsAtFirstFrame[2]}, paused {(GC.GetTotalPauseDuration() - pausedAtFirstFrame).TotalMilliseconds:F1} ms in all");
            Runtime.Log.Info($"window: peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
        }
    }

    /// <summary>
    /// The moment on the game's clock at which the end of drawing took in the devices: the frame's
    /// time and the real time since it began. A fixed step has no real moment to give, so the
    /// press is timed by the next frame, which reads it (the input clamps any stamp to that frame).
    /// </summary>
    double SavedInputTime(long frameStart) =>
        Runtime.Time.UnscaledTimeAsDouble + (options.FixedStepSeconds ?? Stopwatch.GetElapsedTime(frameStart).TotalSeconds);

    /// <summary>Keeps the frame's time; the first frame says how long the start took.</summary>
    void NoteFrameTime(double milliseconds, in DrawnFrame drawn)
    {
        var scene = Runtime.Scenes.ActiveName;
        FrameTimes.Add(milliseconds, scene);
        OwnTimes.Add(Math.Max(milliseconds - drawn.GlMs, 0), scene);
        GlTimes.Add(drawn.GlMs, scene);
        NameLongFrame(milliseconds - drawn.GlMs, drawn.GlMs, scene);
        DrawLoad.Add(drawn, (long)Raylib.GetRenderWidth() * Raylib.GetRenderHeight());
        if (FramesRun != 0) return;
        processorAtFirstFrame = Process.GetCurrentProcess().TotalProcessorTime;
        pausedAtFirstFrame = GC.GetTotalPauseDuration();
        for (int g = 0; g < 3; g++) collectionsAtFirstFrame[g] = GC.CollectionCount(g);
        Runtime.Log.Info($"window: first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
    }

    /// <summary>A frame whose own work passed the budget says where its time went (the first few, so a slow machine's log stays short).</summary>
    void NameLongFrame(double ownMs, double glMs, string scene)
    {
        if (ownMs <= OwnTimes.BudgetMs || longFramesNamed >= LongFramesNamed) return;
        longFramesNamed++;
        Runtime.Log.Info($"window: long frame {FramesRun} ({scene}): own work {ownMs:F1} ms, GL {glMs:F1} ms: {Runtime.Phases.Describe()}");
    }

    const int LongFramesNamed = 40;
    int longFramesNamed;

    void FollowFrameRateLimit(SettingsValues values) =>
        limiter.FramesPerSecond = FrameLimiter.FramesPerSecondFor(values.FrameRateLimit, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    void ToggleDebugOverlayIfAsked(RaylibRenderer renderer)
    {
        if (!Runtime.Input.GetKeyDown(Key.F3)) return;
        renderer.ShowDebugOverlay = !renderer.ShowDebugOverlay;
        Runtime.Log.Info(renderer.ShowDebugOverlay ? "window: debug overlay on" : "window: debug overlay off");
    }

    void ToggleFullscreenIfAsked()
    {
        var input = Runtime.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        // The key flips the setting (so it is kept for the next start); the window follows the setting.
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) Runtime.Settings.Change(v => v with { Fullscreen = !v.Fullscreen });
        if (Runtime.Settings.Values.Fullscreen == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Raylib.ToggleBorderlessWindowed();
        Runtime.Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "window: fullscreen" : "window: windowed");
    }
}
