using System.Collections;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Turns a level file into its scene, seen from the side or from above: one recipe for every
/// level, in which only the view's parts differ (see <see cref="LevelView"/>).
/// </summary>
public static class LevelScene
{
    const string GameOverMusic = "music/gameover", CompleteMusic = "music/complete";

    /// <summary>
    /// What the build would otherwise hold a frame up for, done on a worker while the loading
    /// screen draws: the level's music and jingles, rendered or read from the music cache, and
    /// the level's fingerprint, kept with the level for its replay, board and record (serialising
    /// a level takes milliseconds, about 10 ms on its first use in a run).
    /// </summary>
    public static void Prepare(Runtime rt, LevelFile level)
    {
        new GameContent(rt).PrepareMusic(level.Music, GameOverMusic, CompleteMusic);
        _ = level.Fingerprint;
    }

    /// <param name="sections">Where the music's sections begin, for a practice from one; null to read them from the level's music.</param>
    public static void Build(Runtime rt, LevelFile level, GameOptions options, IReadOnlyList<SectionMark>? sections = null)
    {
        foreach (var _ in BuildInSteps(rt, level, options, sections)) { }
    }

    /// <summary>
    /// The build in parts of a few milliseconds each, so that a window loading the level keeps
    /// its frames short (see <see cref="SceneList.AddInSteps"/>).
    /// </summary>
    public static IEnumerable BuildInSteps(Runtime rt, LevelFile level, GameOptions options, IReadOnlyList<SectionMark>? sections = null)
    {
        var content = new GameContent(rt);
        var ui = new Ui(rt);
        var art = ui.Art;
        var animations = new GameAnimations(art);
        var practice = GameSession.Of(rt).Practice;
        var section = practice is null ? null : PracticeRide.Section(content, level, practice, sections);
        // Only the notes from the section on (or the section's own, looping) are laid, judged and counted.
        if (section is not null) level = section.Trim(level, practice!.Loop);
        var view = LevelView.For(level);

        PersistentObjects.Create(rt, options);
        yield return null;
        var rider = view.BuildRider(rt, art, animations);
        yield return null;
        var camera = CameraRig(rt, view.Camera(options.Touch), rider.Rig, view.AlongY);
        rider.Car.cameraShakeAnimator = camera.Shake;
        var travel = view.AlongY ? Vector3.UnitY : Vector3.UnitX;
        bool straight = SceneChangeParam.For(rt).StraightIntoPlay;
        if (section is { IsFirst: false })
        {
            HeadStart.Apply(PracticeRide.SkippedSeconds(level, section), rider.Rig, camera.Controller.Owner, rider.Car, travel);
            straight = true;
        }
        else if (straight) HeadStart.Apply(level, rider.Rig, camera.Controller.Owner, rider.Car, travel);
        yield return null;

        var music = Sound(rt, "Music", Music(rt, content.RequiredMusic(level.Music), practice));
        RoadVolumes.KeepApart(rt);
        var effects = new EffectTemplates(animations, JudgementWordSlot.Create(rt), NoteLook.Create(rt, view.AlongY));
        yield return null;
        var track = view.LayRoad(rt, ui, art, animations, effects);
        rt.PrepareCopies(effects.Hit, effects.Good, effects.Perfect, effects.Miss);
        yield return null;
        var (musicStart, levelEnd) = Triggers(rt, view, music, camera.Controller);
        view.BuildScenery(rt, art, animations);
        yield return null;

        var gm = LevelState(rt, content, music, level);
        gm.track = track;
        gm.straightIntoPlay = straight;
        var badge = practice is null ? null : PracticeRide.Badge(rt, ui, gm, practice, section, view.AlongY);
        yield return null;
        var pause = LevelHud.Build(rt, ui, gm, rider.Car);
        if (practice is { Loop: true } && section is not null)
            PracticeRide.Loop(rt, ui, level, section, new PracticeRide.LoopParts(view, rider, camera.Controller.Owner, music, musicStart, levelEnd, track.Root, pause), badge!);
        yield return null;
        ResumeCountdownUi.Build(ui, gm, level.SecondsPerBeat);
        yield return null;
        LevelFlowUi.Build(rt, ui, art, level, gm, rider.Car);
        yield return null;
        // A practised section is ridden again and again: no one waits at the roadside there.
        if (level.Roadside is { } talk && !straight && section is null && view is SideView side) RoadsideDialogue.Build(rt, ui, talk, side.Geometry);
        yield return null;
        LevelGuides.Build(rt, view.Guides());
        SceneTransition.Build(ui);
        yield return null;

        LevelRiders.Attach(rt, ui, options, level, gm, rider.Car, track.Taps, track.Holds);
    }

    /// <summary>The level's state with its music, jingles, judgement sounds and shakes.</summary>
    internal static GameManager LevelState(Runtime rt, GameContent content, AudioSource music, LevelFile level)
    {
        var gmObject = rt.Create("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.mainMusic = music;
        gm.gameOverAudio = Sound(rt, "GameOverSound", content.Music(GameOverMusic));
        gm.levelCompleteAudio = Sound(rt, "LevelCompleteSound", content.Music(CompleteMusic));
        gm.multiplierThreshold = level.MultiplierThresholds;
        SoundFollowsSettings.Attach(music, SoundKind.Music);
        SoundFollowsSettings.Attach(gm.gameOverAudio, SoundKind.Effects);
        SoundFollowsSettings.Attach(gm.levelCompleteAudio, SoundKind.Effects);
        var effectsSound = rt.Create("EffectsSound");
        gm.judgementSounds = effectsSound.AddComponent<JudgementSounds>();
        gm.judgementSounds.source = effectsSound.AddComponent<AudioSource>();
        // Shakes: a missed note gives a short nudge, an obstacle the full shake.
        gm.posInf = new Vector3(0.25f, 0.25f, 0);
        gm.rotInf = new Vector3(0, 0, 1);
        gm.fadeOut = 0.8f;
        gm.magn_L = 0.4f;
        gm.fadeOut_L = 0.35f;
        return gm;
    }

    static AudioClip Music(Runtime rt, AudioClip clip, PracticeRun? practice) =>
        practice is null ? clip : GameSession.Of(rt).PracticeMusic.For(clip, practice);

    internal static AudioSource Sound(Runtime rt, string name, AudioClip? clip)
    {
        var source = rt.Create(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    internal sealed record CameraParts(CameraController Controller, Animator Shake);

    /// <summary>The follow rig that keeps the rider in view, as the view places it, with the camera under it.</summary>
    internal static CameraParts CameraRig(Runtime rt, CameraPlacement placement, SceneObject target, bool alongY)
    {
        var rig = rt.Create("CameraRig");
        rig.Position = placement.Start;
        var follow = rig.AddComponent<CameraController>();
        follow.target = target;
        follow.offset = placement.Offset;
        if (alongY) follow.followYAxis = true;
        else follow.followXAxis = true;
        return Camera(rt, rig, follow, placement.Size, placement.Reach);
    }

    /// <summary>
    /// The level's camera under its follow rig: what lies outside <paramref name="reach"/> of it
    /// sleeps, and its shake states start the level's camera shakes, which the applier puts on it.
    /// </summary>
    internal static CameraParts Camera(Runtime rt, SceneObject rig, CameraController follow, float size, Vector2 reach)
    {
        var cam = rt.Create("MainCamera", rig);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Background = new Color(0.05f, 0.03f, 0.14f);
        rt.Activity.Focus = cam;
        rt.Activity.Reach = reach;
        // The shaker is shared: a shake of the scene before (a quick restart) must not run on into this one.
        CameraShaker.Instance.StopAll();
        cam.AddComponent<CameraShakeApplier>();
        cam.AddComponent<CameraShakeEvents>();
        var shake = cam.AddComponent<Animator>();
        shake.Definition = GameAnimations.CameraShake();
        return new CameraParts(follow, shake);
    }

    /// <summary>
    /// The music trigger at beat 0 and the end trigger, both across the whole road and at least
    /// as deep as the rider travels in the longest frame, so it cannot ride past them between
    /// two frames. Their front edges stand at their beats whatever their depth.
    /// </summary>
    static (MusicStart Start, SceneObject End) Triggers(Runtime rt, LevelView view, AudioSource music, CameraController camera)
    {
        var start = MusicTrigger(rt, view, music);
        var end = Across(rt, "LevelEnd", view, view.Road.End);
        end.AddComponent<LevelEnd>().cameraController = camera;
        return (start, end);
    }

    /// <summary>The music's start at beat 0, across the road.</summary>
    internal static MusicStart MusicTrigger(Runtime rt, LevelView view, AudioSource music)
    {
        var start = Across(rt, "MusicStart", view, view.Road.BeatZero);
        var trigger = start.AddComponent<MusicStart>();
        trigger.audioTrack = music;
        trigger.alongY = view.AlongY;
        return trigger;
    }

    static SceneObject Across(Runtime rt, string name, LevelView view, float along)
    {
        float depth = MathF.Max(0.2f, view.Road.RiderSpeed * rt.Time.MaxDeltaTime);
        var (position, size) = view.Across(along, depth);
        var o = rt.Create(name);
        o.Position = position;
        TriggerVolume.Add(o, size);
        return o;
    }
}
