using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// How a level's notes are drawn for this player, in either view: spread along the road from the
/// hit line by the note speed (a note a beat away is drawn that many beats' lengths away, so it
/// is seen sooner or later, and still meets the line on its beat) and sized by the note size.
/// Only the drawing changes: the notes stand, and are judged, where the level puts them.
/// Follows the settings during the ride.
/// </summary>
public sealed class NoteLook : FollowsSettings
{

    /// <summary>Taps, hold ends and rings.</summary>
    public DrawAdjust Notes { get; } = new();

    /// <summary>The pieces of a hold's body: they widen with the spread, so the body stays whole.</summary>
    public DrawAdjust Pieces { get; } = new() { StretchWithSpread = true };

    /// <summary>The road runs up the screen (seen from above) rather than across it.</summary>
    public bool AlongY { get; private set; }

    public static NoteLook Create(Runtime rt, bool alongY)
    {
        var look = rt.Create("NoteLook").AddComponent<NoteLook>();
        look.AlongY = alongY;
        look.Follow(rt.Settings.Accessibility());
        return look;
    }

    /// <summary>Draws the renderer as a note measured from the hit line (as a piece of a hold's body when <paramref name="piece"/>).</summary>
    public void Attach(SpriteRenderer renderer, Transform hitLine, bool piece = false)
    {
        Notes.Anchor = Pieces.Anchor = hitLine;
        renderer.Adjust = piece ? Pieces : Notes;
    }

    protected override void Follow(SettingsValues values) => Follow(Runtime.Settings.Accessibility());

    void Follow(AccessibilityValues values)
    {
        var spread = AlongY ? new Vector2(1, values.NoteSpeed) : new Vector2(values.NoteSpeed, 1);
        Notes.Spread = Pieces.Spread = spread;
        Notes.Scale = Pieces.Scale = new Vector2(values.NoteSize);
    }
}
