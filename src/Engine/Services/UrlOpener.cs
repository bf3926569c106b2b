using System.ComponentModel;
using System.Diagnostics;

namespace BeatRider.Engine;

/// <summary>
/// Opens web addresses in the system browser. Never through a shell: the address is handed to
/// the platform's opener as one argument, so nothing in it can become a command.
/// </summary>
internal sealed class UrlOpener(HostPlatform platform, IProcessStarter starter, Log log)
{
    public bool Open(string url)
    {
        if (!WebAddress.TryParse(url, out var address, out var refusal))
        {
            log.Error("not opening the address: " + refusal);
            return false;
        }
        var start = StartInfoFor(platform, address.AbsoluteUri);
        try
        {
            starter.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"could not start '{start.FileName}' to open {address.AbsoluteUri}: {LogText.Escape(e.Message)}");
            return false;
        }
    }

    /// <summary>The opener for a platform with the address as its only variable argument.</summary>
    static ProcessStartInfo StartInfoFor(HostPlatform platform, string absoluteUri)
    {
        var (program, fixedArguments) = platform switch
        {
            HostPlatform.MacOS => ("open", Array.Empty<string>()),
            // The URL handler of the shell's DLL, called directly; cmd's "start" would parse the address.
            HostPlatform.Windows => ("rundll32", ["url.dll,FileProtocolHandler"]),
            // Linux and the other Unix-likes
            _ => ("xdg-open", Array.Empty<string>()),
        };
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in fixedArguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add(absoluteUri);
        return start;
    }
}
