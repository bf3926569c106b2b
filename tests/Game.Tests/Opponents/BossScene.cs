/*
 * Gives the boss, horde and hazard tests a scene without a level, chart or music. The constructor
 * registers the zombie template, loads the objects, wires their components together by hand and
 * runs one frame, so a test receives a horde that has already spawned. A test then calls Boss,
 * Horde or Rider, steps Host, and reads the outcome through Gap, ZombiesLeft or the components
 * themselves.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>
/// A small boss scene built by hand: a rider at y 0, the boss's front 3 units below it, a horde
/// of copies of one template in a spawn box around the front.
/// </summary>
public sealed class BossScene
{
    public BossScene(int zombies = 10, bool reduceBossHealth = true, Vector2? spawnBox = null)
    {
        Host = new HeadlessHost();
        Runtime.Log.WriteToConsole = false;
        var template = new SceneObject("Zombie");
        template.AddComponent<EnemyRandomMovement>().movementDistance = 1;
        // Registered before the scene loads, so that the template is there when the horde spawns
        // its copies.
        Runtime.Resources.Register("Characters/Zombies/zombie_a", template);

        Host.Load(rt =>
        {
            var rig = rt.Create("Rig");
            // The rider hangs under a rig, so a test can move the rig and carry the rider and its
            // colliders along.
            var rider = rt.Create("Rider", rig);
            rider.AddComponent<SpriteRenderer>();
            rider.AddComponent<Animator>();
            Rider = rider.AddComponent<CarController>();
            Rider.cameraShakeAnimator = rt.Create("Camera").AddComponent<Animator>();
            Rider.healthBarAnimator = rt.Create("RiderHealthAnimator").AddComponent<Animator>();
            var riderBar = rt.Create("RiderHealth");
            riderBar.AddComponent<Slider>().MaxValue = 10;
            Rider.bikeHealthBar = riderBar.AddComponent<HealthBar>();

            var boss = rt.Create("Boss");
            var bar = rt.Create("BossHealth");
            bar.AddComponent<Slider>();
            Boss = boss.AddComponent<BossCharacter>();
            Boss.bossHealthBar = bar.AddComponent<HealthBar>();
            Boss.reduceBossHealth = reduceBossHealth;
            var front = rt.Create("Front", boss);
            front.Tag = "ExplosionCollider";
            front.Transform.Position = new Vector3(0, -3, 0);
            front.AddComponent<BoxCollider>().Size = new Vector2(20, 1);
            front.AddComponent<ExplosionCollider>();

            var horde = rt.Create("Horde");
            Horde = horde.AddComponent<GenerateRandomEnemies>();
            // A fixed seed gives the same draws on each run.
            Horde.random = new Random(7);
            Horde.spawnQuantity = zombies;
            Horde.parentPosition = rt.Create("Zombies");
            var box = rt.Create("SpawnBox");
            box.Transform.Position = new Vector3(0, -3, 0);
            Horde.spawnRadiusCollider = box.AddComponent<BoxCollider>();
            // The default box, centred on y -3, spans x -4 to 4 and y -3.5 to -2.5, the same
            // height as the front's collider.
            Horde.spawnRadiusCollider.Size = spawnBox ?? new Vector2(8, 1);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public CarController Rider { get; private set; } = null!;
    public BossCharacter Boss { get; private set; } = null!;
    public GenerateRandomEnemies Horde { get; private set; } = null!;
    public SceneObject Front => Boss.Front;
    public int ZombiesLeft => Horde.parentPosition.Children.Count;
    /// <summary>
    /// Starts at 0 - (-3) = 3; it shrinks when the front moves closer and grows when it is pushed
    /// back.
    /// </summary>
    public float Gap => Rider.Transform.Position.Y - Front.Transform.Position.Y;
}
