using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The animation controllers the scenes give their objects, with the state and parameter names the components use.</summary>
public sealed class GameAnimations(GameArt art)
{
    static AnimationClip Still(string name) => new AnimationClip.Builder(name, 0.1f).Build();

    /// <summary>The bike: riding, striking, hurt and dead, from the frames of a sheet whose names start with the prefix.</summary>
    public AnimatorDefinition Rider(string sheet = "rider", string prefix = "")
    {
        var ride = new AnimationClip.Builder("Ride", 0.25f, loop: true).SpriteFrames("", 8, art.Sequence(sheet, prefix + "ride")).Build();
        var attack = new AnimationClip.Builder("Attack", 0.16f).SpriteFrames("", 12.5f, art.Sequence(sheet, prefix + "attack")).Build();
        var hurt = new AnimationClip.Builder("Hurt", 0.3f)
            .Sprites("", (0, art[sheet, prefix + "hurt"]))
            .Color("", (0, new Color(1, 0.4f, 0.4f)), (0.3f, Color.White)).Build();
        var death = new AnimationClip.Builder("bikeDeath", 1f).Sprites("", (0, art[sheet, prefix + "dead"])).Build();
        return new AnimatorDefinition.Builder()
            .State("Ride", ride).State("Attack", attack).State("Hurt", hurt).State("bikeDeath", death)
            .Trigger("Attack").Trigger("Damage")
            .Transition("Ride", "Attack", trigger: "Attack").Transition("Hurt", "Attack", trigger: "Attack").Transition("Attack", "Attack", trigger: "Attack")
            .Transition("Ride", "Hurt", trigger: "Damage").Transition("Attack", "Hurt", trigger: "Damage").Transition("Hurt", "Hurt", trigger: "Damage")
            .Transition("Attack", "Ride", exitTime: 1).Transition("Hurt", "Ride", exitTime: 1)
            .Default("Ride").Build();
    }

    /// <summary>A note that waits still (the level's one pulse sizes every waiting note), then breaks apart.</summary>
    public NoteAnimation Note(Sprite idle)
    {
        var vanish = new AnimationClip.Builder(NoteAnimation.BreakState, 0.3f)
            .SpriteFrames("", 12, art.Sequence("notes", "vanish"))
            .Scale("", (0, new Vector3(1.2f, 1.2f, 1)), (0.3f, new Vector3(1.6f, 1.6f, 1)))
            .Alpha("", (0, 1), (0.3f, 0)).Build();
        return new NoteAnimation(idle, new AnimatorDefinition.Builder().State(NoteAnimation.BreakState, vanish).Default(NoteAnimation.BreakState).Build());
    }

    /// <summary>
    /// A burst that plays once, for effects that then remove themselves; with a word, the
    /// child "Label" rises above it and fades, so the player reads the judgement.
    /// </summary>
    public AnimatorDefinition Burst(string frames, float burstSeconds, float seconds, string? word, string burstPath, Vector3 wordFrom, Vector3 wordTo)
    {
        var sprites = art.Sequence("effects", frames);
        // The burst's frames, then nothing while the word finishes.
        var clip = new AnimationClip.Builder("Burst", seconds)
            .SpriteFrames(burstPath, sprites.Length / burstSeconds, [.. sprites, null]);
        if (word is not null)
            clip.Sprites("Label", (0, art["effects", word]))
                .Position("Label", (0, wordFrom), (seconds, wordTo))
                .Alpha("Label", (0, 1), (seconds * 0.6f, 1), (seconds, 0));
        return new AnimatorDefinition.Builder().State("Burst", clip.Build()).Default("Burst").Build();
    }

    /// <summary>A looping flicker between frames, for decorations.</summary>
    public AnimatorDefinition Loop(string sheet, string prefix, float framesPerSecond)
    {
        var sprites = art.Sequence(sheet, prefix);
        var clip = new AnimationClip.Builder("Loop", sprites.Length / framesPerSecond, loop: true).SpriteFrames("", framesPerSecond, sprites).Build();
        return new AnimatorDefinition.Builder().State("Loop", clip).Default("Loop").Build();
    }

    /// <summary>Camera rig shakes, played by name when the rider is hurt.</summary>
    public static AnimatorDefinition CameraShake()
    {
        // Each state starts one of the level's shakes; the camera's shake applier moves the camera.
        static AnimationClip Shake(string name, string operation) => new AnimationClip.Builder(name, 0.1f).Event(0, operation).Build();
        return new AnimatorDefinition.Builder()
            .State("Still", Still("Still"))
            .State("CameraSmallShake", Shake("CameraSmallShake", nameof(CameraShakeEvents.ShakeCamera_mini)))
            .State("CameraNormalShake", Shake("CameraNormalShake", nameof(CameraShakeEvents.ShakeCamera)))
            .Default("Still").Build();
    }

    /// <summary>A short pop of scale, played by name (combo text, combo image, results).</summary>
    public static AnimatorDefinition Pop(string state, float peak)
    {
        var pop = new AnimationClip.Builder(state, 0.15f)
            .Scale("", (0, new Vector3(peak, peak, 1)), (0.15f, Vector3.One)).Build();
        return new AnimatorDefinition.Builder().State("Idle", Still("Idle")).State(state, pop).Default("Idle").Build();
    }

    /// <summary>A sideways jiggle played by name (the health bar when the rider is hurt).</summary>
    public static AnimatorDefinition Jiggle(string state, Vector3 rest, float amount)
    {
        var jiggle = new AnimationClip.Builder(state, 0.2f)
            .Position("", (0, rest + new Vector3(amount, 0, 0)), (0.05f, rest - new Vector3(amount, 0, 0)),
                (0.1f, rest + new Vector3(amount / 2, 0, 0)), (0.2f, rest)).Build();
        return new AnimatorDefinition.Builder().State("Idle", Still("Idle")).State(state, jiggle).Default("Idle").Build();
    }

    /// <summary>A slow lean back and forth in width, looping (palms in the wind).</summary>
    public static AnimatorDefinition Sway(string state, float seconds, float amount)
    {
        var sway = new AnimationClip.Builder(state, seconds, loop: true)
            .Scale("", (0, Vector3.One), (seconds / 2, new Vector3(1 + amount, 1 - amount / 2, 1)), (seconds, Vector3.One)).Build();
        return new AnimatorDefinition.Builder().State(state, sway).Default(state).Build();
    }
}
