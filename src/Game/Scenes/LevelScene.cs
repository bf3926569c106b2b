using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Turns a level file into its scene: seen from the side, or from above.</summary>
public static class LevelScene
{
    public static void Build(Runtime rt, LevelFile level, GameOptions options)
    {
        if (level.IsTopView) TopViewScene.Build(rt, level, options);
        else BuildSideView(rt, level, options);
    }

    static void BuildSideView(Runtime rt, LevelFile level, GameOptions options)
    {
        var content = new GameContent(rt);
        var ui = new Ui(rt);
        var art = ui.Art;
        var animations = new GameAnimations(art);
        var geo = new LevelGeometry(level);

        PersistentObjects.Create(rt, options);
        var rider = new RiderRig(rt, level, geo, art, animations);
        var camera = CameraRig(rt, rider, geo, options.Touch);
        rider.Car.cameraShakeAnimator = camera.Shake;
        bool straight = SceneChangeParam.StraightIntoPlay;
        if (straight) HeadStart.Apply(level, rider.Rig, camera.Controller.Owner, rider.Car, Vector3.UnitX);

        var music = Sound(rt, "Music", content.RequiredMusic(level.Music));
        var track = new LevelTrack(rt, geo, art, animations, rider, new EffectTemplates(animations, JudgementWordSlot.Create(rt), topView: false));
        track.Lay(level.ParseChart());
        RoadHazards.Build(rt, level, geo, art, rider);
        Triggers(rt, geo, music, camera.Controller);
        new LevelScenery(rt, art, animations, geo).Build();

        var gm = LevelState(rt, content, music, level);
        LevelHud.Build(rt, ui, gm, rider.Car);
        ResumeCountdownUi.Build(ui, gm, level.SecondsPerBeat);
        LevelFlowUi.Build(rt, ui, art, level, gm, rider.Car);
        if (level.Roadside is { } talk && !straight) RoadsideDialogue.Build(rt, ui, talk, geo);
        LevelGuides.Build(rt, geo);
        SceneTransition.Build(ui);

        LevelRiders.Attach(rt, ui, options, level, gm, rider.Car, track.Taps, track.Holds);
    }

    /// <summary>The level's state with its music, jingles, judgement sounds and shakes.</summary>
    internal static GameManager LevelState(Runtime rt, GameContent content, AudioSource music, LevelFile level)
    {
        var gmObject = rt.Create("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.mainMusic = music;
        gm.gameOverAudio = Sound(rt, "GameOverSound", content.Music("music/gameover"));
        gm.levelCompleteAudio = Sound(rt, "LevelCompleteSound", content.Music("music/complete"));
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

    internal static AudioSource Sound(Runtime rt, string name, AudioClip? clip)
    {
        var source = rt.Create(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    internal sealed record CameraParts(CameraController Controller, Animator Shake);

    internal static CameraParts CameraRig(Runtime rt, RiderRig rider, LevelGeometry geo, bool touch)
    {
        var rig = rt.Create("CameraRig");
        // With touch controls the road rides higher, leaving the band below it to the thumbs.
        rig.Position = new Vector3(geo.RiderStartX + 5, touch ? 2.2f : 3.2f, -10);
        var follow = rig.AddComponent<CameraController>();
        follow.target = rider.Rig;
        follow.offset = new Vector3(5, 0, 0);
        follow.followXAxis = true;
        // Notes and scenery wake well before the widest window (4:1) shows them and sleep once far behind.
        return Camera(rt, rig, follow, size: 4.5f, reach: new Vector2(4.5f * 4 + 6, 4.5f + 6));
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
        cam.AddComponent<CameraShakeApplier>();
        cam.AddComponent<CameraShakeEvents>();
        var shake = cam.AddComponent<Animator>();
        shake.Definition = GameAnimations.CameraShake();
        return new CameraParts(follow, shake);
    }

    /// <summary>
    /// The music trigger at beat 0 and the end trigger, both tall enough to meet the rider in any
    /// lane and at least as wide as the rider travels in the longest frame, so it cannot ride past
    /// them between two frames. Their front edges stand at their beats whatever their width.
    /// </summary>
    static void Triggers(Runtime rt, LevelGeometry geo, AudioSource music, CameraController camera)
    {
        float width = TriggerWidth(rt, geo);
        MusicTrigger(rt, geo, music);
        var end = rt.Create("LevelEnd");
        end.Position = new Vector3(geo.EndX + width / 2, 1.5f, 0);
        AllLanes(end, width);
        end.AddComponent<LevelEnd>().cameraController = camera;
    }

    /// <summary>The music's start at beat 0, across all lanes.</summary>
    internal static MusicStart MusicTrigger(Runtime rt, LevelGeometry geo, AudioSource music)
    {
        float width = TriggerWidth(rt, geo);
        var start = rt.Create("MusicStart");
        start.Position = new Vector3(geo.BeatZeroX + width / 2, 1.5f, 0);
        AllLanes(start, width);
        var trigger = start.AddComponent<MusicStart>();
        trigger.audioTrack = music;
        return trigger;
    }

    static float TriggerWidth(Runtime rt, LevelGeometry geo) => MathF.Max(0.2f, geo.RiderSpeed * rt.Time.MaxDeltaTime);

    static void AllLanes(SceneObject o, float width)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(width, LevelGeometry.AllLanesHeight);
    }
}

/// <summary>The objects every scene needs before its own start-up: the game status and the dialogue manager.</summary>
public static class PersistentObjects
{
    /// <summary>Creates both; where they already live from an earlier scene, the new ones remove themselves.</summary>
    public static void Create(Runtime rt, GameOptions options)
    {
        var status = rt.Create("GameStatus");
        status.Tag = "GameStatus";
        status.AddComponent<GameStatus>().build = options.Touch ? GameBuild.Android : GameBuild.PC;
        var dialogue = rt.Create("DialogueManager");
        dialogue.Tag = "DialogueManager";
        dialogue.AddComponent<TovrenDialogueManager>();
    }
}
