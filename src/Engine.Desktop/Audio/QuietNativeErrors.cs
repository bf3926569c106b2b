using System.Runtime.InteropServices;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null (Linux only). On a
/// machine without a sound card the ALSA library prints dozens of lines while the device is
/// probed; the host reports the outcome in one line of its own instead.
/// </summary>
static partial class QuietNativeErrors
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        int saved = Dup(StandardError);
        int devNull = Open("/dev/null", WriteOnly);
        if (saved < 0 || devNull < 0)
        {
            if (saved >= 0) _ = Close(saved);
            if (devNull >= 0) _ = Close(devNull);
            call();
            return;
        }
        _ = Dup2(devNull, StandardError);
        _ = Close(devNull);
        try { call(); }
        finally
        {
            _ = Dup2(saved, StandardError);
            _ = Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
