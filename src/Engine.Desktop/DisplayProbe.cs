using System.Runtime.InteropServices;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Checks, before raylib is asked for a window, that an X display can be opened: raylib's
/// window set-up crashes the process when it cannot reach one, instead of reporting it. The
/// probe's connection stays open until the window has its own, because an X server whose last
/// client leaves resets itself (a virtual display does), and a window opened during the reset
/// fails the same way.
/// </summary>
sealed class DisplayProbe : IDisposable
{
    readonly nint x11;
    readonly nint connection;

    DisplayProbe(nint x11, nint connection)
    {
        this.x11 = x11;
        this.connection = connection;
    }

    /// <summary>Connects to the display; null with the reason when no window can be opened here.</summary>
    public static unsafe DisplayProbe? Open(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            whyNot = "DISPLAY is not set (start it from a desktop session or under xvfb-run, or use --headless)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            whyNot = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        nint connection = open(null);
        if (connection != 0) return new DisplayProbe(x11, connection);
        NativeLibrary.Free(x11);
        whyNot = $"the X display '{display}' cannot be opened";
        return null;
    }

    public unsafe void Dispose()
    {
        if (connection == 0) return;
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        close(connection);
        NativeLibrary.Free(x11);
    }
}
