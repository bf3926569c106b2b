namespace BeatRider.Engine.Desktop;

/// <summary>What the frames of a run drew, on average and at most, for the log's frame report.</summary>
public sealed class DrawLoad
{
    long frames, quads, drawCalls, flushes;
    double windowFulls;
    DrawnFrame most;
    double mostWindowFulls;

    public void Add(in DrawnFrame frame, long windowPixels)
    {
        frames++;
        quads += frame.Quads;
        drawCalls += frame.DrawCalls;
        flushes += frame.Flushes;
        double fulls = (double)frame.Pixels / Math.Max(windowPixels, 1);
        windowFulls += fulls;
        most.Quads = Math.Max(most.Quads, frame.Quads);
        most.DrawCalls = Math.Max(most.DrawCalls, frame.DrawCalls);
        most.Flushes = Math.Max(most.Flushes, frame.Flushes);
        mostWindowFulls = Math.Max(mostWindowFulls, fulls);
    }

    /// <summary>"312 quads, 41 draw calls, 9 flushes, 2.31 windows of pixels a frame (at most 512, 60, 12, 4.10)".</summary>
    public string Describe()
    {
        double n = Math.Max(frames, 1);
        return $"{quads / n:F0} quads, {drawCalls / n:F1} draw calls, {flushes / n:F1} flushes, {windowFulls / n:F2} windows of pixels a frame " +
               $"(at most {most.Quads}, {most.DrawCalls}, {most.Flushes}, {mostWindowFulls:F2})";
    }
}
