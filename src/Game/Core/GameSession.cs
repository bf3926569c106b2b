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
}
