namespace BeatRider.Engine.Desktop;

/// <summary>How the desktop host opens its window, how its clock runs and when it stops.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Beat Rider";

    /// <summary>The window's icon; null keeps the window system's own.</summary>
    public Sprite? Icon { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int MinimumWidth { get; init; } = 640;
    public int MinimumHeight { get; init; } = 360;

    /// <summary>When the run stops by itself (frames, seconds on the game's clock); it also stops when the window closes or the game quits.</summary>
    public RunLimits Limits { get; init; } = RunLimits.None;

    /// <summary>
    /// Fixed-step mode: every frame advances the game by exactly this many seconds, however long
    /// it really took, with no frame-rate limit and a silent audio output on the game's clock,
    /// so a run goes the same on any machine. Null runs on the real clock under the frame-rate
    /// limit of the settings.
    /// </summary>
    public double? FixedStepSeconds { get; init; }

    /// <summary>Where to write a PNG of the last frame, taken after drawing; null takes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The folder with the game's font files (DejaVuSans.ttf, DejaVuSans-Bold.ttf); null uses raylib's built-in font.</summary>
    public string? FontsFolder { get; init; }

    /// <summary>Input read after the keyboard and mouse each frame (a timed script); null reads none.</summary>
    public IInputSource? ExtraInput { get; init; }

    /// <summary>
    /// Work that needs no window (building the first scene), run on a worker thread while the
    /// window opens; the first frame waits for it. Nothing else may touch the runtime meanwhile.
    /// </summary>
    public Action? WhileOpening { get; init; }

    /// <summary>Called after every frame (the app prints a level's result line from here).</summary>
    public Action? AfterFrame { get; init; }
}
