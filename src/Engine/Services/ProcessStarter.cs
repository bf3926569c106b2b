using System.Diagnostics;

namespace BeatRider.Engine;

/// <summary>Starts helper programs. Tests swap in one that records instead of running.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo start);
}

/// <summary>Really starts the program and lets it run on without waiting for it.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo start) => Process.Start(start)?.Dispose();
}
