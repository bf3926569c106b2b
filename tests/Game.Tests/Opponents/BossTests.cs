using System.Numerics;

namespace BeatRider.Game.Tests;

public sealed class BossTests
{
    [Theory]
    // hit kind, health after each hit, zombies left after each hit (10 spawned, 2 per step)
    [InlineData(3, new[] { 7f, 4f, 1f, -2f, -5f, -8f }, new[] { 8, 6, 4, 2, 0, 0 })]
    [InlineData(1, new[] { 9f, 8f, 7f, 6f, 5f, 4f }, new[] { 10, 10, 8, 8, 8, 6 })]
    [InlineData(2.5f, new[] { 7.5f, 5f, 2.5f, 0f }, new[] { 10, 8, 6, 4 })]
    public void Health_falls_by_the_hit_kind_and_each_step_passed_thins_the_horde(float kind, float[] health, int[] zombies)
    {
        var scene = new BossScene(zombies: 10);
        for (int i = 0; i < health.Length; i++)
        {
            scene.Boss.DamageHealth(kind);
            scene.Host.Step();
            Assert.Equal((health[i], zombies[i]), (scene.Boss.CurrentHealth, scene.ZombiesLeft));
        }
    }

    [Fact]
    public void With_health_off_explosions_change_nothing_but_the_front_still_moves()
    {
        var scene = new BossScene(zombies: 10, reduceBossHealth: false);
        scene.Boss.DamageHealth(3);
        scene.Host.Step();
        Assert.Equal((10f, 10), (scene.Boss.CurrentHealth, scene.ZombiesLeft));

        scene.Boss.MoveCloser(0);
        Assert.Equal(2.8f, scene.Gap, 4);
        scene.Boss.MoveCloser(1);
        Assert.Equal(2.4f, scene.Gap, 4);
    }

    [Fact]
    public void Push_back_stops_at_most_one_step_beyond_the_starting_gap_and_follows_the_rider()
    {
        var scene = new BossScene();
        for (int i = 0; i < 20; i++) scene.Boss.MoveFurther(0);
        // The starting gap is 3, the limit 3.5; the test before the step lets it end one step past.
        Assert.InRange(scene.Gap, 3.5f - 1e-4f, 3.6f + 1e-4f);
        float atLimit = scene.Gap;
        scene.Boss.MoveFurther(0);
        Assert.Equal(atLimit, scene.Gap, 5);

        // Higher rider, bigger gap: no push back. Lower rider: room again.
        scene.Rider.Transform.Position += new Vector3(0, -1, 0);
        scene.Boss.MoveFurther(0);
        Assert.Equal(atLimit - 1 + 0.1f, scene.Gap, 4);
    }
}
