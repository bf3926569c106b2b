using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>A player still mashing from the ride: Space and Enter down together, then up, every 120 ms.</summary>
public static class Mash
{
    public static void Once(HeadlessHost host)
    {
        host.Input.Press(Key.Space);
        host.Input.Press(Key.Enter);
        host.Step();
        host.Input.Release(Key.Space);
        host.Input.Release(Key.Enter);
        host.StepSeconds(0.12 - host.FrameSeconds);
    }
}
