/*
 * Plays the real third level to its end in autoplay, once with perfect strikes and once with none.
 * The first run samples the boss's health and the zombie count on each frame and records a pair
 * whenever the health changes; the level file tells how many explosions to expect. The second run
 * checks that the loss comes from the front and not from the boss's health.
 */
namespace BeatRider.Game.Tests;

public sealed class BossLevelTests
{
    static readonly int[] ZombiesAfterEachExplosion = [9, 6, 3, 0, 0, 0];

    static LevelFile LevelThree() => LevelFile.Load(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level3.json"));

    [Fact]
    public void Perfect_explosions_wear_the_boss_down_in_threes_and_the_horde_thins_at_each_quarter()
    {
        var level = LevelThree();
        var run = new LevelRun("Level3", new GameOptions { Autoplay = AutoplayMode.Full });
        var seen = new List<(float Health, int Zombies)>();
        float last = float.NaN; // until the boss's first frame sets its health
        Assert.True(run.Host.StepUntil(() =>
        {
            var boss = BossCharacter.instance;
            if (boss is { IsRemoved: false } && boss.CurrentHealth != last)
            {
                // Comparing with NaN is true for any health, so frames before the boss is set up
                // get this far too; last stays NaN until the health reads 10, and NaN < 10 is
                // false, so nothing is recorded too early.
                if (!float.IsNaN(last) || boss.CurrentHealth == 10) last = boss.CurrentHealth;
                if (last < 10) seen.Add((last, GenerateRandomEnemies.instance.parentPosition.Children.Count));
            }
            return RunReport.Summary(run.Runtime) is not null;
        }, 200));

        int explosions = level.Boss!.ExplosionBeats.Length;
        // The health is not held at 0: the expected row runs 7, 4, 1, -2 and on down.
        Assert.Equal(Enumerable.Range(1, explosions).Select(i => 10f - 3 * i), seen.Select(s => s.Health));
        // 12 zombies, a quarter (3) at each step passed: 7 < 7.5, 4 < 5, 1 < 2.5, -2 < 0, ...; removal lands at the frame's end.
        Assert.Equal(ZombiesAfterEachExplosion.Take(explosions), seen.Select(s => s.Zombies));
        run.Host.Step();
        Assert.Empty(GenerateRandomEnemies.instance.parentPosition.Children);
        Assert.StartsWith("cleared:", RunReport.Summary(run.Runtime));
    }

    [Fact]
    public void A_rider_who_never_strikes_is_caught_by_the_front_and_loses()
    {
        var run = new LevelRun("Level3", new GameOptions { Autoplay = AutoplayMode.Idle });
        var summary = run.RunToEnd(120);
        Assert.StartsWith("lost:", summary);
        Assert.Contains("health=10.0", summary); // the health never falls here: the front reaches the rider
        Assert.True(CarController.instance.IsDead);
    }
}
