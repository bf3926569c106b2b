using System.Numerics;

namespace BeatRider.Game.Tests;

public sealed class HordeTests
{
    [Theory]
    [InlineData(3, 25, 1, 3)]   // 3 x 25 / 100 truncates to 0
    [InlineData(10, 25, 4, 2)]  // 2 a step from the number spawned, not from those left
    [InlineData(10, 25, 5, 0)]
    [InlineData(10, 25, 9, 0)]  // more steps than zombies: the rest go, nothing breaks
    [InlineData(0, 25, 2, 0)]
    public void Each_reduction_removes_a_share_of_the_number_spawned(int spawned, int percentage, int reductions, int left)
    {
        var scene = new BossScene(zombies: spawned);
        Assert.Equal(spawned, scene.ZombiesLeft);
        for (int i = 0; i < reductions; i++)
        {
            scene.Horde.ReduceEnemies(percentage);
            scene.Host.Step();
        }
        Assert.Equal(left, scene.ZombiesLeft);
    }

    [Fact]
    public void Two_reductions_in_one_frame_remove_the_same_first_zombies()
    {
        var scene = new BossScene(zombies: 10);
        scene.Horde.ReduceEnemies(25);
        scene.Horde.ReduceEnemies(25);
        scene.Host.Step();
        Assert.Equal(8, scene.ZombiesLeft);
    }

    [Fact]
    public void Zombies_spawn_inside_the_box_and_wander_within_the_front_band()
    {
        var scene = new BossScene(zombies: 30);
        foreach (var z in scene.Horde.parentPosition.Children)
        {
            Assert.InRange(z.Transform.Position.X, -4f, 4f);
            Assert.InRange(z.Transform.Position.Y, -3.5f, -2.5f);
        }

        scene.Host.StepSeconds(5);
        // One step can carry a zombie past the edge of the band, never further.
        foreach (var z in scene.Horde.parentPosition.Children)
            Assert.InRange(z.Transform.Position.Y, -3.5f - 1f / 60, -2.5f + 1f / 60);

        // The front moves up past the crowd: those left below its band can only climb.
        for (int i = 0; i < 5; i++) scene.Boss.MoveCloser(1);
        float bandBottom = scene.Front.Transform.Position.Y - 0.5f;
        var before = scene.Horde.parentPosition.Children.Select(z => z.Transform.Position.Y).ToArray();
        Assert.All(before, y => Assert.True(y < bandBottom));
        scene.Host.StepSeconds(2);
        var after = scene.Horde.parentPosition.Children.Select(z => z.Transform.Position.Y).ToArray();
        Assert.All(before.Zip(after), p => Assert.True(p.Second >= p.First));
        Assert.True(after.Sum() > before.Sum() + 1, "the crowd climbs towards the band");
    }

    [Fact]
    public void A_spawn_box_of_no_size_puts_the_whole_horde_on_its_centre()
    {
        var scene = new BossScene(zombies: 5, spawnBox: Vector2.Zero);
        Assert.All(scene.Horde.parentPosition.Children, z => Assert.Equal(new Vector2(0, -3), new Vector2(z.Transform.Position.X, z.Transform.Position.Y)));
    }
}
