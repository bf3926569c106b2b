using System.Diagnostics;
using Raylib_cs;

namespace BeatRider.Bench;

/// <summary>
/// The yardstick for the game's start: a bare raylib-cs window of the game's size that opens,
/// draws one frame and says so, from the same .NET start-up.
/// </summary>
static class BareWindow
{
    public const string Flag = "--bare-window";
    public const string Marker = "bare window: first frame drawn";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("bare", 10, 10, 20, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine($"{Marker} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
