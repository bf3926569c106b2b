using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// A scene's loader with its transitions: the scene opens from black, and a load asked of the
/// loader fades it to black before the next scene replaces it. Both run in real time, so they
/// play while a level is paused.
/// </summary>
public static class SceneTransition
{
    public const float ClosingSeconds = 0.6f;
    public const float OpeningSeconds = 0.4f;

    public static LevelLoader Build(Ui ui)
    {
        var canvas = ui.Canvas("LevelLoader", sortOrder: 100); // over every screen of every scene
        // The opening lets the pointer through: the scene can be used while it clears.
        var opening = ui.Fill(canvas, "Opening", Color.Black);
        opening.GetComponent<UIImage>()!.RaycastTarget = false;
        // The closing catches it: no second choice while the scene is leaving.
        var closing = ui.Fill(canvas, "Closing", Color.Black);
        // Both wait hidden until the animator shows them, so nothing is covered before its first frame.
        opening.SetActive(false);
        closing.SetActive(false);

        var open = new AnimationClip.Builder("Opening", OpeningSeconds)
            .Active("Opening", (0, true)).Alpha("Opening", (0, 1), (OpeningSeconds, 0)).Active("Closing", (0, false)).Build();
        var idle = new AnimationClip.Builder("Idle", 0.1f).Active("Opening", (0, false)).Active("Closing", (0, false)).Build();
        var close = new AnimationClip.Builder("Closing", ClosingSeconds)
            .Active("Closing", (0, true)).Alpha("Closing", (0, 0), (ClosingSeconds, 1)).Active("Opening", (0, false)).Build();
        var animator = canvas.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Definition = new AnimatorDefinition.Builder()
            .State("Opening", open).State("Idle", idle).State("Closing", close).Trigger("Start")
            .Transition("Opening", "Idle", exitTime: 1).TransitionFromAny("Closing", trigger: "Start")
            .Default("Opening").Build();

        var loader = canvas.AddComponent<LevelLoader>();
        loader.transitionTime = ClosingSeconds;
        return loader;
    }
}
