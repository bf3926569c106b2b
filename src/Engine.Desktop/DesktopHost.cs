using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: one <see cref="Runtime.Frame"/> per displayed frame with
/// the real frame time, the window's keyboard and mouse as input, drawing through raylib, and
/// the mixer on the sound device (or a silent output on a machine without one).
/// F11 or Alt+Enter toggles fullscreen; F3 the debug overlay.
/// </summary>
public sealed class DesktopHost(Runtime runtime, DesktopHostOptions options)
{
    readonly Stopwatch clock = new();

    public Runtime Runtime { get; } = runtime;

    public int FramesRun { get; private set; }

    /// <summary>Real seconds the frame loop ran.</summary>
    public double SecondsRun { get; private set; }

    /// <summary>Whether the screenshot asked for was written; null when none was asked for.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Opens the window, runs frames until it closes, the game quits or the frame limit is reached, then closes it.</summary>
    /// <exception cref="InvalidOperationException">No window can be opened here (no display).</exception>
    public void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason) throw new InvalidOperationException("no window can be opened: " + reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // the host logs what matters (audio device, shader, fonts) itself
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(options.MinimumWidth, options.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
        try
        {
            using var renderer = new RaylibRenderer(Runtime, options.FontsFolder);
            using var sound = new SoundDevice(Runtime);
            Runtime.Renderer = renderer;
            Runtime.InputSource = options.ExtraInput is { } extra
                ? new CombinedInput(new RaylibInputSource(), extra)
                : new RaylibInputSource();
            try { RunFrames(renderer); }
            finally
            {
                Runtime.Renderer = null;
                Runtime.InputSource = null;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    void RunFrames(RaylibRenderer renderer)
    {
        clock.Start();
        double last = 0;
        while (!Raylib.WindowShouldClose() && !Runtime.App.QuitRequested)
        {
            Runtime.UI.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (options.ScreenshotPath is { } path && FramesRun + 1 == options.MaxFrames) renderer.CaptureNextFrame(path);
            double now = clock.Elapsed.TotalSeconds;
            Runtime.Frame(now - last);
            last = now;
            FramesRun++;
            ToggleFullscreenIfAsked();
            ToggleDebugOverlayIfAsked(renderer);
            if (FramesRun >= options.MaxFrames) break;
        }
        SecondsRun = clock.Elapsed.TotalSeconds;
        if (options.ScreenshotPath is { } shot && renderer.LastCaptureSaved is null)
        {
            // The run ended before the frame limit: show the final state once more for the picture.
            renderer.CaptureNextFrame(shot);
            renderer.Render(Runtime);
        }
        ScreenshotSaved = renderer.LastCaptureSaved;
        if (FramesRun > 0) Runtime.Log.Info($"window: {FramesRun} frames in {SecondsRun:F2} s ({FramesRun / Math.Max(SecondsRun, 1e-9):F0} fps)");
    }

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
        if (!input.GetKeyDown(Key.F11) && !(alt && input.GetKeyDown(Key.Enter))) return;
        Raylib.ToggleBorderlessWindowed();
        Runtime.Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "window: fullscreen" : "window: windowed");
    }
}
