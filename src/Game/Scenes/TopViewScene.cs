using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Turns a level seen from above (seven columns, the rider riding up, a boss below) into its scene.</summary>
public static class TopViewScene
{
    public static void Build(Runtime rt, LevelFile level, GameOptions options)
    {
        var content = new GameContent(rt);
        var ui = new Ui(rt);
        var art = ui.Art;
        var animations = new GameAnimations(art);
        var geo = new TopViewGeometry(level);

        PersistentObjects.Create(rt, options);
        var rider = new TopViewRig(rt, level, geo, art, animations);
        var camera = CameraRig(rt, rider);
        rider.Car.cameraShakeAnimator = camera.Shake;
        if (SceneChangeParam.StraightIntoPlay) HeadStart.Apply(level, rider.Rig, camera.Controller.Owner, rider.Car, Vector3.UnitY);

        var music = LevelScene.Sound(rt, "Music", content.RequiredMusic(level.Music));
        var explosion = BossArena.Build(rt, level, rider, art, animations, ui);
        var track = new TopViewTrack(rt, level, geo, art, animations, rider, new EffectTemplates(animations, JudgementWordSlot.Create(rt), topView: true), explosion);
        Triggers(rt, geo, music, camera.Controller);
        TopViewScenery.Build(rt, art, animations, geo);

        var gm = LevelScene.LevelState(rt, content, music, level);
        LevelHud.Build(rt, ui, gm, rider.Car);
        LevelFlowUi.Build(rt, ui, art, level, gm, rider.Car);
        SceneTransition.Build(ui);

        LevelRiders.Attach(rt, ui, options, level, gm, rider.Car, track.Taps, []);
    }

    static LevelScene.CameraParts CameraRig(Runtime rt, TopViewRig rider)
    {
        var rig = rt.Create("CameraRig");
        // The rider low on the screen: the road ahead above it, the front and the boss chasing below.
        const float ahead = 0.8f;
        rig.Position = new Vector3(0, ahead, -10);
        var follow = rig.AddComponent<CameraController>();
        follow.target = rider.Rig;
        follow.offset = new Vector3(0, ahead, 0);
        follow.followYAxis = true;
        // What lies well outside the view, up or down the road, sleeps.
        const float size = 6;
        return LevelScene.Camera(rt, rig, follow, size, reach: new Vector2(size * 2 + 6, size + 8));
    }

    /// <summary>The music's start at beat 0 and the end trigger, each across the road and deep enough that no frame's travel steps over it.</summary>
    static void Triggers(Runtime rt, TopViewGeometry geo, AudioSource music, CameraController camera)
    {
        float depth = MathF.Max(0.2f, geo.RiderSpeed * rt.Time.MaxDeltaTime);
        var start = Across(rt, "MusicStart", geo.BeatZeroY + depth / 2, depth);
        var trigger = start.AddComponent<MusicStart>();
        trigger.audioTrack = music;
        trigger.alongY = true;
        var end = Across(rt, "LevelEnd", geo.EndY + depth / 2, depth);
        end.AddComponent<LevelEnd>().cameraController = camera;
    }

    static SceneObject Across(Runtime rt, string name, float y, float depth)
    {
        var o = rt.Create(name);
        o.Position = new Vector3(0, y, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(TopViewGeometry.RoadWidth + 2, depth);
        return o;
    }
}
