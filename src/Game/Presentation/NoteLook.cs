using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// How a level's notes are drawn for this player, in either view: spread along the road from the
/// hit line by the note speed (a note a beat away is drawn that many beats' lengths away, so it
/// is seen sooner or later, and still meets the line on its beat) and sized by the note size.
/// Only the drawing changes: the notes stand, and are judged, where the level puts them.
/// Waiting notes and hold bodies swell and settle together in one pulse, set here once a frame
/// for all of them. Follows the settings during the ride.
/// </summary>
public sealed class NoteLook : FollowsSettings
{
    const float PulseSeconds = 0.6f, PulseSwell = 0.08f;

    float noteSize = 1;
    double pulseTime;

    /// <summary>Taps and hold ends.</summary>
    public DrawAdjust Notes { get; } = new();

    /// <summary>The pieces of a hold's body: they widen with the spread, so the body stays whole.</summary>
    public DrawAdjust Pieces { get; } = new() { StretchWithSpread = true };

    /// <summary>The rings round hold ends: sized by the note size, without the pulse.</summary>
    public DrawAdjust Rings { get; } = new();

    /// <summary>The road runs up the screen (seen from above) rather than across it.</summary>
    public bool AlongY { get; private set; }

    public static NoteLook Create(Runtime rt, bool alongY)
    {
        var look = rt.Create("NoteLook").AddComponent<NoteLook>();
        look.AlongY = alongY;
        look.Follow(rt.Settings.Accessibility());
        return look;
    }

    /// <summary>Draws the renderer as one of the group (<see cref="Notes"/> unless given) measured from the hit line.</summary>
    public void Attach(SpriteRenderer renderer, Transform hitLine, DrawAdjust? group = null)
    {
        Notes.Anchor = Pieces.Anchor = Rings.Anchor = hitLine;
        renderer.Adjust = group ?? Notes;
    }

    /// <summary>The pulse's size now: 1, swelling to 1 + <see cref="PulseSwell"/> half-way through each pass and back.</summary>
    public float Pulse
    {
        get
        {
            float phase = (float)(pulseTime % PulseSeconds / PulseSeconds);
            return 1 + PulseSwell * (1 - MathF.Abs(2 * phase - 1));
        }
    }

    // Game time, so the pulse stands still while the game is paused, as an animation does.
    protected override void OnFrame()
    {
        pulseTime += Time.DeltaTime;
        Size();
    }

    protected override void Follow(SettingsValues values) => Follow(Runtime.Settings.Accessibility());

    void Follow(AccessibilityValues values)
    {
        var spread = AlongY ? new Vector2(1, values.NoteSpeed) : new Vector2(values.NoteSpeed, 1);
        Notes.Spread = Pieces.Spread = Rings.Spread = spread;
        noteSize = values.NoteSize;
        Rings.Scale = new Vector2(noteSize);
        Size();
    }

    void Size() => Notes.Scale = Pieces.Scale = new Vector2(noteSize * Pulse);
}
