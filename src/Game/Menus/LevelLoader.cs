using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Changes the scene behind a closing transition: sets the transition's "Start" trigger, waits
/// its length in real time (so it works while paused) and then loads the target in place of
/// the current scene.
/// </summary>
public sealed class LevelLoader : Component
{
    public static LevelLoader? instance;
    Animator? transition;
    public float transitionTime = 1.0f;

    protected override void OnFirstFrame()
    {
        instance = this;
        transition = Owner.GetComponent<Animator>();
    }

    /// <summary>The loader of the scene running in <paramref name="runtime"/>; null when that scene has none.</summary>
    public static LevelLoader? LiveIn(Runtime runtime) =>
        instance is { IsRemoved: false } loader && loader.Owner.Runtime == runtime ? loader : null;

    public void StartLoadLevel(int levelIndex) => StartRoutine(LoadLevel(levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), () => Runtime.Scenes.Load(levelIndex)));

    public void StartLoadLevel(string levelNAme) => StartRoutine(LoadLevel("'" + LogText.Escape(levelNAme) + "'", () => Runtime.Scenes.Load(levelNAme)));

    IEnumerator LoadLevel(string target, Action load)
    {
        Log.Info($"loading scene {target}");
        transition?.SetTrigger("Start");
        yield return new WaitForRealSeconds(transitionTime);
        load();
    }
}
