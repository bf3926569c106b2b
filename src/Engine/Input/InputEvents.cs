using System.Numerics;

namespace BeatRider.Engine;

/// <summary>What happened at the input devices since the last frame, in order.</summary>
public sealed class InputEvents
{
    public List<(Key Key, bool Down)> Keys { get; } = new();
    public List<(MouseButton Button, bool Down)> MouseButtons { get; } = new();
    public List<PadEvent> Pads { get; } = new();
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Pointer position in window pixels (top-left origin); null when unchanged.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>
    /// The position given is where the pointer already rested as input began (the window's first
    /// report), not a move: it hovers nothing until the player moves it.
    /// </summary>
    public bool PointerAtRest { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>Full paths of files dropped onto the window.</summary>
    public List<string> DroppedFiles { get; } = new();

    /// <summary>Adds what another batch holds after what this one holds.</summary>
    public void Append(InputEvents other)
    {
        Keys.AddRange(other.Keys);
        MouseButtons.AddRange(other.MouseButtons);
        Pads.AddRange(other.Pads);
        TypedText.Append(other.TypedText);
        if (other.PointerPosition is { } p)
        {
            PointerPosition = p;
            PointerAtRest = other.PointerAtRest;
        }
        ScrollDelta += other.ScrollDelta;
        DroppedFiles.AddRange(other.DroppedFiles);
    }

    public void Clear()
    {
        DroppedFiles.Clear();
        Keys.Clear();
        MouseButtons.Clear();
        Pads.Clear();
        TypedText.Clear();
        PointerPosition = null;
        PointerAtRest = false;
        ScrollDelta = 0;
    }
}

/// <summary>A device or a script that reports input events once per frame.</summary>
public interface IInputSource
{
    /// <param name="realTime">real seconds since the start as of the frame that reads the events (its clock already advanced).</param>
    void Poll(InputEvents into, double realTime);
}
