using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The boss below the rider and its horde: the front (the volume the explosions and, in the end,
/// the rider meet) travels in the rider's rig, the boss's picture hangs under it, and the zombies
/// wander in the front's band. Also the explosion a hit note sends at the front.
/// </summary>
public static class BossArena
{
    const string ZombieFolder = "Characters/Zombies";
    public const float FrontHeight = 1f;

    public static SceneObject? Build(Runtime rt, LevelFile level, RiderRig rider, GameArt art, GameAnimations animations, Ui ui)
    {
        if (level.Boss is not { } setup) return null;
        var boss = rt.Create("Boss", rider.Rig);
        var character = boss.AddComponent<BossCharacter>();
        character.reduceBossHealth = setup.Health;

        var front = rt.Create("Front", boss);
        front.Tag = "ExplosionCollider";
        front.Transform.LocalPosition = new Vector3(0, -setup.FrontGap, 0);
        // The front's one-unit tile is stretched across the road; its volume stretches with it.
        front.Transform.LocalScale = new Vector3(TopViewGeometry.RoadWidth + 1, 1, 1);
        TriggerVolume.Add(front, new Vector2(1, FrontHeight));
        front.AddComponent<ExplosionCollider>();
        var frontLook = front.AddComponent<SpriteRenderer>();
        frontLook.SortingOrder = 24;
        front.AddComponent<Animator>().Definition = FrontLook(art);

        var body = rt.Create("BossBody", rider.Rig);
        body.AddComponent<SpriteRenderer>().SortingOrder = 23;
        body.AddComponent<Animator>().Definition = animations.Loop("opponents", "boss", 3);
        body.AddComponent<FollowBelow>().target = front.Transform;

        if (setup.Health)
        {
            var (bar, shake) = LevelHud.BossHealthBar(ui);
            character.bossHealthBar = bar;
            character.bossHealthBarAnimator = shake;
        }

        RegisterZombies(rt, animations);
        var horde = rt.Create("Horde", rider.Rig);
        var zombies = horde.AddComponent<GenerateRandomEnemies>();
        zombies.spawnQuantity = setup.Zombies;
        zombies.parentPosition = rt.Create("Zombies", rider.Rig);
        var spawn = rt.Create("SpawnBox", rider.Rig);
        spawn.Transform.LocalPosition = new Vector3(0, -setup.FrontGap, 0);
        zombies.spawnRadiusCollider = spawn.AddComponent<BoxCollider>();
        zombies.spawnRadiusCollider.Size = new Vector2(TopViewGeometry.RoadWidth, FrontHeight);
        zombies.spawnRadiusCollider.Enabled = false; // a box to read, not a volume in the sweep
        return Explosion(art, animations);
    }

    /// <summary>The front's burning edge, with the flare it gives when an explosion lands.</summary>
    static AnimatorDefinition FrontLook(GameArt art)
    {
        var burn = new AnimationClip.Builder("Burn", 0.5f, loop: true).SpriteFrames("", 4, art.Sequence("opponents", "front")).Build();
        var hit = new AnimationClip.Builder("HordeDamage", 0.3f)
            .Sprites("", (0, art["opponents", "front1"]))
            .Color("", (0, new Color(1, 1, 0.6f)), (0.3f, Color.White)).Build();
        return new AnimatorDefinition.Builder().State("Burn", burn).State("HordeDamage", hit)
            .Transition("HordeDamage", "Burn", exitTime: 1).Default("Burn").Build();
    }

    static void RegisterZombies(Runtime rt, GameAnimations animations)
    {
        foreach (var kind in new[] { "zombie_a", "zombie_b" })
        {
            if (rt.Resources.Load<SceneObject>($"{ZombieFolder}/{kind}") is not null) continue;
            var template = new SceneObject(kind);
            template.AddComponent<SpriteRenderer>().SortingOrder = 22;
            template.AddComponent<Animator>().Definition = animations.Loop("opponents", kind, 4);
            template.AddComponent<EnemyRandomMovement>().movementDistance = 1.2f;
            rt.Resources.Register($"{ZombieFolder}/{kind}", template);
        }
    }

    static SceneObject Explosion(GameArt art, GameAnimations animations)
    {
        // Both are copied at every explosion: copies are renewed rather than made anew.
        var burst = new SceneObject("ExplosionBurst") { ReuseCopies = true };
        var burstLook = burst.AddComponent<SpriteRenderer>();
        burstLook.SortingOrder = 30;
        burst.AddComponent<Animator>().Definition = animations.Loop("effects", "explosion", 12);
        var effect = burst.AddComponent<EffectObject>();
        (effect.lifeTime, effect.burst) = (0.35f, burstLook);

        var projectile = new SceneObject("Explosion") { ReuseCopies = true };
        projectile.Tag = "ExplosionObject";
        var sr = projectile.AddComponent<SpriteRenderer>();
        sr.Sprite = art["effects", "explosion1"];
        sr.SortingOrder = 29;
        TriggerVolume.Add(projectile, new Vector2(0.5f, 0.5f));
        projectile.AddComponent<ProjectileFlight>();
        projectile.AddComponent<ExplosionObject>().explosionObject = burst;
        return projectile;
    }
}
