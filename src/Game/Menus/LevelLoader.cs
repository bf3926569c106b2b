using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Changes the scene behind a closing transition: sets the transition's "Start" trigger, waits
/// its length in real time (so it works while paused) and then loads the target in place of
/// the current scene. A target the scene list does not hold is refused before the transition,
/// so the player is never left in front of a faded-out scene that cannot change.
/// </summary>
public sealed class LevelLoader : Component
{
    public static LevelLoader? instance;
    Animator? transition;
    public float transitionTime = 1.0f;

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame() => transition = Owner.GetComponent<Animator>();

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The loader of the scene running in <paramref name="runtime"/>; null when that scene has none.</summary>
    public static LevelLoader? LiveIn(Runtime runtime) =>
        instance is { IsRemoved: false } loader && loader.Owner.Runtime == runtime ? loader : null;

    /// <summary>A load is under way: a second request (a mashed button) is ignored rather than started again.</summary>
    public bool Loading { get; private set; }

    public void StartLoadLevel(int levelIndex)
    {
        if (Loading) return;
        if (levelIndex < 0 || levelIndex >= Runtime.Scenes.List.Count)
        {
            Log.Error($"not loading scene {levelIndex}: the scene list has {Runtime.Scenes.List.Count} scenes");
            return;
        }
        Loading = true;
        StartRoutine(LoadLevel(levelIndex));
    }

    public void StartLoadLevel(string levelNAme)
    {
        if (Loading) return;
        int index = Runtime.Scenes.List.IndexOf(levelNAme);
        if (index < 0)
        {
            Log.Error($"not loading scene '{LogText.Escape(levelNAme)}': it is not in the scene list");
            return;
        }
        Loading = true;
        StartRoutine(LoadLevel(index));
    }

    IEnumerator LoadLevel(int index)
    {
        Log.Info($"loading scene {index} ({Runtime.Scenes.List.NameAt(index)})");
        // Its music renders while the transition closes.
        Runtime.Scenes.Prepare(index);
        transition?.SetTrigger("Start");
        yield return new WaitForRealSeconds(transitionTime);
        Runtime.Scenes.Load(index);
    }
}
