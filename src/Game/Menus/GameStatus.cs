using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The kind of build: touch controls or keyboard controls.</summary>
public enum GameBuild
{
    Android = 0,
    PC = 1,
}

/// <summary>Flags of the run that live in memory only.</summary>
public sealed record GameStatusFlag
{
    public bool openAnnouncement;
}

/// <summary>
/// State that outlives scene changes: the build kind and the run's status flags. The first
/// object survives; copies in later scenes remove themselves.
/// </summary>
public sealed class GameStatus : Component
{
    public static GameStatus instance = null!;
    public GameStatusFlag gameStatusFlag = new();
    public GameBuild build;

    protected override void OnCreated()
    {
        if (Runtime.CountWithTag("GameStatus") > 1)
        {
            Remove(Owner);
            return;
        }
        Runtime.KeepAcrossLoads(Owner);
        instance = this;
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    public void setOpenAnnouuncment() => instance.gameStatusFlag.openAnnouncement = true;

    public GameBuild getBuild() => build;
}

/// <summary>Carries the choice to skip a level's tutorial and story into the scene that is loaded next.</summary>
public sealed class SceneChangeParam
{
    public bool SkipTutorial;

    /// <summary>A restart: no tutorial, story or dialogue, and the shortest lead-in that still shows the first note coming.</summary>
    public bool StraightIntoPlay;

    /// <summary>The runtime's own: two games in one process (tests, the bench) do not share the choice.</summary>
    public static SceneChangeParam For(Runtime rt) => GameSession.Of(rt).SceneChange;
}
