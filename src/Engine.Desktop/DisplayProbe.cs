using System.Runtime.InteropServices;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Checks, before raylib is asked for a window, that an X display can be opened: raylib's
/// window set-up crashes the process when it cannot reach one, instead of reporting it.
/// </summary>
static class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when it can (or the platform has no X displays).</summary>
    public static unsafe string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set (start it from a desktop session or under xvfb-run, or use --headless)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint connection = open(null);
            if (connection == 0) return $"the X display '{display}' cannot be opened";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
