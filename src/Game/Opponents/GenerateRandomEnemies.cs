using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The zombie horde: fills its spawn box with copies of the zombie templates once, then thins
/// out by a share of the number spawned each time the boss passes a health step; renewed whole
/// for each pass of a practice loop.
/// </summary>
public sealed class GenerateRandomEnemies : Component
{
    public static GenerateRandomEnemies instance = null!;

    const string enemiesObjectLocation = "Characters/Zombies";
    SceneObject[] loadedObjects = [];
    int enemyVersion;
    public int spawnQuantity;
    public SceneObject parentPosition = null!;
    public BoxCollider spawnRadiusCollider = null!;
    Vector3 spawnPosition;
    int enemiesReduced;

    /// <summary>The random source of the draws; a level can seed it for a repeatable crowd.</summary>
    public Random random = new();

    public static bool InScene => instance is { IsRemoved: false };

    public int EnemiesReduced => enemiesReduced;

    protected override void OnCreated() => instance = this;

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    protected override void OnFirstFrame()
    {
        loadedObjects = [.. Runtime.Resources.LoadAll<SceneObject>(enemiesObjectLocation)];
        GenerateEnemies();
    }

    public void GenerateEnemies()
    {
        if (loadedObjects.Length == 0 || spawnQuantity < 1) return;
        // The box as it stands now: it travels with the rider, so a later horde is drawn where the rider is.
        var half = spawnRadiusCollider.Size * 0.5f;
        var box = spawnRadiusCollider.Transform;
        var topRight = box.TransformPoint(new Vector3(half.X, half.Y, 0));
        var bottomLeft = box.TransformPoint(new Vector3(-half.X, -half.Y, 0));
        float minX = bottomLeft.X, minY = bottomLeft.Y, maxX = topRight.X, maxY = topRight.Y;
        for (int i = 0; i < spawnQuantity; i++)
        {
            enemyVersion = random.Next(loadedObjects.Length);
            float x = Inclusive(minX, maxX);
            float y = Inclusive(minY, maxY);
            spawnPosition = new Vector3(x, y, 0);
            Instantiate(loadedObjects[enemyVersion], spawnPosition, 0, parentPosition);
        }
    }

    // Both ends can come out: the draw is over [0, 1] rather than [0, 1).
    float Inclusive(float from, float to) => from + (to - from) * (float)(random.Next(int.MaxValue) / (double)(int.MaxValue - 1));

    public void ReduceEnemies(int percentage)
    {
        enemiesReduced = spawnQuantity * percentage / 100;
        var children = parentPosition.Children;
        // Removal lands at the end of the frame, so the first children are the same ones for every call this frame.
        for (int i = 0; i < enemiesReduced && i < children.Count; i++) Remove(children[i]);
    }

    /// <summary>The whole horde again, as first spawned: what is left of it goes and a full crowd comes.</summary>
    public void Renew()
    {
        var children = parentPosition.Children;
        for (int i = 0; i < children.Count; i++) Remove(children[i]);
        GenerateEnemies();
    }
}
