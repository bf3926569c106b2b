namespace BeatRider.Engine.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Beat Rider";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int MinimumWidth { get; init; } = 640;
    public int MinimumHeight { get; init; } = 360;

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write a PNG of the last frame, taken after drawing; null takes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The folder with the game's font files (DejaVuSans.ttf, DejaVuSans-Bold.ttf); null uses raylib's built-in font.</summary>
    public string? FontsFolder { get; init; }

    /// <summary>Input read after the keyboard and mouse each frame (a timed script); null reads none.</summary>
    public IInputSource? ExtraInput { get; init; }
}
