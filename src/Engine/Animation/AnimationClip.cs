using System.Collections.ObjectModel;
using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// Tracks and events over a length of time, played by animators. Immutable once built, so one
/// clip serves every copy of an object.
/// </summary>
public sealed class AnimationClip
{
    readonly AnimationTrack[] tracks;
    readonly AnimationEvent[] events;

    AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop && length > 0;
        this.tracks = tracks;
        this.events = events;
        Tracks = Array.AsReadOnly(tracks);
        Events = Array.AsReadOnly(events);
    }

    public string Name { get; }

    /// <summary>Length of one pass in seconds; 0 for a clip that only sets a pose.</summary>
    public float Length { get; }

    /// <summary>Starts again at the end; a clip of length 0 never loops.</summary>
    public bool Loop { get; }

    public ReadOnlyCollection<AnimationTrack> Tracks { get; }

    /// <summary>In order of time (events at the same time in the order they were added).</summary>
    public ReadOnlyCollection<AnimationEvent> Events { get; }

    internal AnimationTrack[] TrackArray => tracks;

    internal AnimationEvent[] EventArray => events;

    public override string ToString() => Name;

    /// <summary>
    /// Builds a clip: <c>new AnimationClip.Builder("Blink", 0.5f, loop: true).Alpha("", (0, 1), (0.25f, 0), (0.5f, 1)).Build()</c>.
    /// Key times go forwards; a path names a descendant of the animator's object ("" is the object).
    /// </summary>
    public sealed class Builder
    {
        readonly string name;
        readonly float length;
        readonly bool loop;
        readonly List<AnimationTrack> tracks = new();
        readonly List<AnimationEvent> events = new();

        public Builder(string name, float length, bool loop = false)
        {
            if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a time of 0 or more seconds");
            this.name = name;
            this.length = length;
            this.loop = loop;
        }

        /// <summary>Sprites shown from their key times on (stepwise).</summary>
        public Builder Sprites(string path, params (float Time, Sprite? Sprite)[] keys) => Add(AnimationTrack.Sprites(path, keys));

        /// <summary>Sprites shown one after another at a steady rate, from the start of the clip.</summary>
        public Builder SpriteFrames(string path, float framesPerSecond, params Sprite?[] frames)
        {
            if (!(framesPerSecond > 0) || !float.IsFinite(framesPerSecond)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "frames per second must be above 0");
            var keys = new (float, Sprite?)[frames.Length];
            for (int i = 0; i < frames.Length; i++) keys[i] = (i / framesPerSecond, frames[i]);
            return Sprites(path, keys);
        }

        /// <summary>Local position, blended linearly between keys.</summary>
        public Builder Position(string path, params (float Time, Vector3 Value)[] keys) => Add(AnimationTrack.LocalPosition(path, keys));

        /// <summary>Local scale, blended linearly between keys.</summary>
        public Builder Scale(string path, params (float Time, Vector3 Value)[] keys) => Add(AnimationTrack.LocalScale(path, keys));

        /// <summary>The colour of the target's first coloured component, blended linearly.</summary>
        public Builder Color(string path, params (float Time, Color Value)[] keys) => Add(AnimationTrack.Color(path, keys));

        /// <summary>Only the alpha of the target's colour, blended linearly; the rest of the colour is left alone.</summary>
        public Builder Alpha(string path, params (float Time, float Value)[] keys) => Add(AnimationTrack.Alpha(path, keys));

        /// <summary>The target's own active flag, from the key times on (stepwise).</summary>
        public Builder Active(string path, params (float Time, bool Value)[] keys) => Add(AnimationTrack.Active(path, keys));

        /// <summary>Calls the parameterless method of that name on every component of the animator's object.</summary>
        public Builder Event(float time, string method) => AddEvent(new AnimationEvent(time, method, null, hasArgument: false));

        /// <summary>Calls the method of that name taking the argument (or none) on every component of the animator's object.</summary>
        public Builder Event(float time, string method, object? argument) => AddEvent(new AnimationEvent(time, method, argument, hasArgument: true));

        public AnimationClip Build()
        {
            // OrderBy is stable: events at the same time keep the order they were added in.
            return new AnimationClip(name, length, loop, tracks.ToArray(), events.OrderBy(static e => e.Time).ToArray());
        }

        Builder Add(AnimationTrack track)
        {
            tracks.Add(track);
            return this;
        }

        Builder AddEvent(AnimationEvent e)
        {
            if (!float.IsFinite(e.Time) || e.Time < 0 || e.Time > length)
                throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"event '{e.Method}' lies outside the clip '{name}' (0 to {length} s)");
            if (string.IsNullOrEmpty(e.Method)) throw new ArgumentException("an event needs a method name");
            events.Add(e);
            return this;
        }
    }
}
