using System.Runtime.CompilerServices;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// What a runtime keeps across its scenes besides the objects that survive loads: made on first
/// use and gone with its runtime, so no process-wide static ties two runtimes together.
/// </summary>
public sealed class GameSession
{
    static readonly ConditionalWeakTable<Runtime, GameSession> Sessions = new();

    public static GameSession Of(Runtime rt) => Sessions.GetOrCreateValue(rt);

    public SceneChangeParam SceneChange { get; } = new();

    /// <summary>Where rendered music is kept between starts (the game sets one in its data folder); null renders it on every start.</summary>
    public RenderedMusicCache? MusicCache { get; set; }

    /// <summary>The practice run the next levels are ridden as; null for real runs.</summary>
    public PracticeRun? Practice { get; set; }

    public PracticeMusic PracticeMusic { get; } = new();

    readonly Lock preparedLock = new();
    (string File, LevelFile Level)? prepared;

    /// <summary>Keeps a level file read (and fingerprinted) by a scene's preparation on its worker, for the build to take.</summary>
    public void KeepPrepared(string file, LevelFile level)
    {
        lock (preparedLock) prepared = (file, level);
    }

    /// <summary>The level the preparation read from this file, once; null when there is none (the first scene, a build without preparation).</summary>
    public LevelFile? TakePrepared(string file)
    {
        lock (preparedLock)
        {
            if (prepared is not { } p || p.File != file) return null;
            prepared = null;
            return p.Level;
        }
    }
}
