using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// A level set up for writing its chart: the rider rides the road while the music plays, and
/// the tracker, the detector or the author's build key places notes, which show on the road as
/// they are placed and are written into the level file as its chart. No judging, scoring or
/// start-up screens: the ride begins at once.
/// </summary>
public static class AuthoringScene
{
    /// <summary>The tracker's tempo-deviation weight while authoring.</summary>
    public const float TrackerTempoWeight = 1f;

    /// <summary>
    /// The detector hears a kick some 80 ms late (71 to 93 ms on our tracks from 90 to 140 beats
    /// per minute): the kick's falling pitch reaches the bass band after about 40 ms, and the
    /// band level must then pass its reference. Its notes go back by that much.
    /// </summary>
    public const float DetectorLagSeconds = 0.08f;

    public static void Build(Runtime rt, string levelPath, AuthorMode mode)
    {
        var level = LevelFile.Load(levelPath);
        // The detector starts its music as it is created, so its ride begins on beat 0. Only
        // this run's geometry changes; the file keeps its lead-in.
        if (mode == AuthorMode.Detector) level.LeadInBeats = 0;

        var content = new GameContent(rt);
        var ui = new Ui(rt);
        var art = ui.Art;
        var animations = new GameAnimations(art);
        var view = new SideView(level);
        var geo = view.Geometry;

        view.BuildRider(rt, art, animations);
        var rider = view.Rider;
        var car = rider.Car;
        // Nothing to strike: placed notes are not judged. A flag, for the key binder sets the keys from the settings.
        car.strikes = false;
        car.dontReduceHealth = true;
        var camera = LevelScene.CameraRig(rt, view.Camera(touch: false), rider.Rig, alongY: false);
        car.cameraShakeAnimator = camera.Shake;
        // The rider right of centre, so the notes just placed stay in view behind it.
        camera.Controller.offset = new Vector3(-2, 0, 0);
        camera.Controller.Owner.Position = new Vector3(geo.RiderStartX - 2, camera.Controller.Owner.Position.Y, camera.Controller.Owner.Position.Z);
        view.BuildScenery(rt, art, animations);

        var recorder = rt.Create("ChartRecorder").AddComponent<ChartRecorder>();
        recorder.level = level;
        recorder.geometry = geo;
        recorder.levelPath = levelPath;
        recorder.mode = mode;
        var placed = rt.Create("PlacedNotes");
        // Drawn at the player's note speed and size, as a ride draws its notes.
        var marker = Marker(art, animations, recorder, NoteLook.Create(rt, alongY: false), rider.HitLine.Transform);
        var music = content.Music(level.Music)
            ?? throw new InvalidDataException($"{levelPath}: its music '{level.Music}' could not be read, and authoring places notes by the music");
        var attackKey = Enum.Parse<Key>(level.Keys.Attack, ignoreCase: true);

        var (status, canvas) = Hud(ui, mode, attackKey);
        recorder.status = status;
        AudioSource source = mode switch
        {
            AuthorMode.Tracker => Tracker(rt, view, music, marker, placed, ui, canvas),
            AuthorMode.Detector => Detector(rt, rider, music, marker, placed),
            _ => BuildKey(rt, view, music, marker, placed, attackKey),
        };
        recorder.music = new MusicPosition(source, level.SecondsPerBeat);
        if (mode == AuthorMode.Detector) recorder.lagSeconds = DetectorLagSeconds;
    }

    /// <summary>The tracker rides at the weapon point with its own source; the music trigger starts that source.</summary>
    static AudioSource Tracker(Runtime rt, SideView view, AudioClip music, SceneObject marker, SceneObject placed, Ui ui, SceneObject canvas)
    {
        var o = AtWeaponPoint(rt, "BeatTracker", view.Rider);
        var source = o.AddComponent<AudioSource>();
        source.Clip = music;
        var tracker = o.AddComponent<AudioProcessorV2>();
        // At the default weight every rise past half a period that beats a small penalty is a
        // beat (a hat, the end of a kick): twice as many notes as beats. Ten times the weight
        // holds the notes to the tempo on our tracks from 90 to 140 beats per minute.
        tracker.gThresh = TrackerTempoWeight;
        var spawner = o.AddComponent<BeatDetectionV2>();
        spawner.node = marker;
        spawner.instantiateParent = placed;
        Meter(ui, canvas, o.AddComponent<BeatDetection>()); // no template: it only keeps the band levels for the meter

        var trigger = LevelScene.MusicTrigger(rt, view, source);
        trigger.stopPlayingMusic = true;
        trigger.nodeGeneration = true;

        Shortcut(o, Key.T, tracker, nameof(AudioProcessorV2.tapTempo));
        Shortcut(o, Key.C, tracker, nameof(AudioProcessorV2.changeCameraColor));
        return source;
    }

    static AudioSource Detector(Runtime rt, RiderRig rider, AudioClip music, SceneObject marker, SceneObject placed)
    {
        var o = AtWeaponPoint(rt, "BeatDetector", rider);
        var source = o.AddComponent<AudioSource>();
        var detector = o.AddComponent<BeatDetector>();
        detector.audioSource = source;
        detector.startingAudioClip = music;
        detector.node = marker;
        detector.instantiateParent = placed;
        return source;
    }

    static AudioSource BuildKey(Runtime rt, SideView view, AudioClip music, SceneObject marker, SceneObject placed, Key key)
    {
        var source = LevelScene.Sound(rt, "Music", music);
        LevelScene.MusicTrigger(rt, view, source);
        var car = view.Rider.Car;
        car.buildMode = true;
        car.buildKey = key;
        car.node = marker;
        car.positionOffset = new Vector3(LevelGeometry.WeaponOffset, 0);
        car.instantiateParent = placed;
        return source;
    }

    /// <summary>A spawner in the rider's lane at the weapon point, so that its copies land where the rider strikes.</summary>
    static SceneObject AtWeaponPoint(Runtime rt, string name, RiderRig rider)
    {
        var o = rt.Create(name, rider.Rider);
        o.Transform.LocalPosition = new Vector3(LevelGeometry.WeaponOffset, 0);
        return o;
    }

    /// <summary>What the spawners copy: a tap note's look that reports itself to the recorder.</summary>
    static SceneObject Marker(GameArt art, GameAnimations animations, ChartRecorder recorder, NoteLook look, Transform hitLine)
    {
        var o = new SceneObject("PlacedNote");
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 25; // over the bike: a note shows the moment it is placed
        animations.Note(art["notes", "tap"]).Attach(renderer);
        look.Attach(renderer, hitLine);
        o.AddComponent<PlacedNote>().recorder = recorder;
        return o;
    }

    static void Shortcut(SceneObject o, Key key, Component target, string method)
    {
        var shortcut = o.AddComponent<KeyShortcut>();
        shortcut.Key = key;
        shortcut.Action.AddCall(target, method);
    }

    static (UIText Status, SceneObject Canvas) Hud(Ui ui, AuthorMode mode, Key attackKey)
    {
        var canvas = ui.Canvas("AuthoringHUD", sortOrder: 10);
        var panel = ui.Panel(canvas, "AuthoringPanel", At.Top, new Vector2(0, -16), new Vector2(900, 132));
        string what = mode switch
        {
            AuthorMode.Tracker => "the tempo tracker places a note on every beat   T tap tempo   C colour",
            AuthorMode.Detector => "the bass detector places a note on every bass beat   Space restart   S stop",
            _ => $"{attackKey} (on release) places a note",
        };
        ui.Text(panel, "AuthoringTitle", $"AUTHORING  {mode.ToString().ToUpperInvariant()}", At.Top, new Vector2(0, -12), new Vector2(860, 34), 26, color: AccentColor);
        ui.Text(panel, "AuthoringHelp", $"{what}   Up/Down lane   Esc save and quit", At.Top, new Vector2(0, -50), new Vector2(860, 28), 18);
        var status = ui.Text(panel, "AuthoringStatus", "0 notes placed", At.Top, new Vector2(0, -86), new Vector2(860, 30), 22);
        return (status, canvas);
    }

    static void Meter(Ui ui, SceneObject canvas, BeatDetection bands)
    {
        const int count = 12;
        const float width = 14, gap = 4;
        var box = ui.Rect(canvas, "BandMeter", At.TopLeft, new Vector2(24, -24), new Vector2(count * (width + gap), 64));
        var meter = box.AddComponent<BandMeter>();
        meter.source = bands;
        meter.bars = new UIRect[count];
        for (int i = 0; i < count; i++)
        {
            var bar = ui.Rect(box, $"Band{i}", At.BottomLeft, new Vector2(i * (width + gap), 0), new Vector2(width, 2));
            bar.AddComponent<UIImage>().Color = Color.Lerp(AccentColor, new Color(1, 0.35f, 0.8f), i / (float)(count - 1));
            meter.bars[i] = bar.GetComponent<UIRect>()!;
        }
    }
}
