using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BeatRider.Engine;
using Color = Raylib_cs.Color;
using Raylib_cs;

namespace BeatRider.Bench;

/// <summary>
/// The yardsticks for the game's window: a bare raylib-cs window of the game's size that opens,
/// draws one frame and says so, from the same .NET start-up; and the same window drawing a load
/// like the game's for a while (so many quads, draw calls and windows of pixels a frame, at the
/// game's frame rate), timed as the game times its frames, so that the GL part can be set beside it.
/// </summary>
static class BareWindow
{
    public const string Flag = "--bare-window";
    public const string LoadFlag = "--bare-window-load";
    public const string Marker = "bare window: first frame drawn";
    public const string LoadMarker = "bare window: GL part:";
    public const string LoadBuildMarker = "bare window: own work:";
    public const string LoadCpuMarker = "bare window: process CPU";
    const int Width = 1280, Height = 720;

    public static int Run()
    {
        Open();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("bare", 10, 10, 20, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine($"{Marker} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Arguments: frames, frames a second, then per frame: quads, draw calls, windows of pixels (the clear included).</summary>
    public static int RunLoad(string[] args)
    {
        var n = args.Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        int frames = (int)n[0], fps = (int)n[1], quads = Math.Max((int)n[2], 1), drawCalls = Math.Clamp((int)n[3], 1, quads);
        double fulls = Math.Max(n[4] - 1, 0); // the clear fills one window
        Open();
        // Pictures with soft edges, one per draw call, so each run of quads switches texture as the game's do.
        var textures = Enumerable.Range(0, drawCalls).Select(i => Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(64, 64, 0.5f, new Color(40 + i * 7 % 200, 120, 200, 255), new Color(0, 0, 0, 0)))).ToArray();
        // Quads of one size whose areas add up to the pixels asked for, laid out over the window.
        float side = MathF.Sqrt((float)(fulls * Width * Height / quads));
        var own = new FrameTimes();
        var gl = new FrameTimes();
        var limiter = new FrameLimiter { FramesPerSecond = fps };
        var processorAtFirst = TimeSpan.Zero;
        int drawn = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++, drawn++)
        {
            if (f == 1) processorAtFirst = Process.GetCurrentProcess().TotalProcessorTime;
            limiter.WaitForNextFrame();
            long start = Stopwatch.GetTimestamp();
            Raylib.PollInputEvents();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            for (int q = 0; q < quads; q++)
            {
                var texture = textures[(long)q * drawCalls / quads];
                float x = (q * 97 + f * 3) % (Width - side / 2), y = (q * 53) % (Height - side / 2);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(x, y, side, side), Vector2.Zero, 0, Color.White);
            }
            long end = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            own.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            gl.Add(Stopwatch.GetElapsedTime(end).TotalMilliseconds);
        }
        Console.WriteLine($"{LoadBuildMarker} {own.Describe()}");
        Console.WriteLine($"{LoadMarker} {gl.Describe()}");
        Console.WriteLine($"{LoadCpuMarker} {(Process.GetCurrentProcess().TotalProcessorTime - processorAtFirst).TotalMilliseconds / Math.Max(drawn - 1, 1):F1} ms a frame after the first");
        Console.Out.Flush();
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return 0;
    }

    static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "bare");
    }
}
