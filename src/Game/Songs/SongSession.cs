using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The song being ridden in a runtime's session: chosen in My music or on the command line,
/// kept across the song scene's restarts, replays and "Watch replay", with its decoded music.
/// </summary>
public sealed class SongSession
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, SongSession> Sessions = new();

    public static SongSession For(Runtime rt) => Sessions.GetOrCreateValue(rt);

    public PreparedSong? Song { get; private set; }
    public AudioClip? Music { get; private set; }
    public SongDifficulty Difficulty { get; set; } = SongDifficulty.Normal;

    /// <summary>The chosen song's level at the chosen difficulty; null before a song is chosen.</summary>
    public LevelFile? SongLevel() => Song?.Level(Difficulty);

    /// <summary>Files dropped onto another screen, for My music to take in when it opens.</summary>
    public List<string> PendingDrops { get; } = new();

    public void Choose(PreparedSong song, AudioClip music)
    {
        Song = song;
        Music = music;
    }
}

/// <summary>On the main menu: files or folders dropped onto the window open My music, which adds them.</summary>
public sealed class DropsOpenMyMusic : Component
{
    protected override void OnFrame()
    {
        if (Input.DroppedFiles.Count == 0 || Runtime.Scenes.IsLoadPending) return;
        SongSession.For(Runtime).PendingDrops.AddRange(Input.DroppedFiles);
        if (LevelLoader.LiveIn(Runtime) is { } loader) loader.StartLoadLevel(MyMusicScene.Name);
        else Runtime.Scenes.Load(MyMusicScene.Name);
    }
}

/// <summary>The ride of a song of the player's own: the chosen chart in the side view, with every rule of the built-in levels.</summary>
public static class SongScene
{
    public const string Name = "Song";

    /// <summary>The ride of the chosen song, built in the level's steps.</summary>
    public static IEnumerable BuildInSteps(Runtime rt, GameOptions options)
    {
        var session = SongSession.For(rt);
        if (session is not { Song: { } song, Music: { } music })
            throw new InvalidDataException("no song is chosen: choose one in My music, or start with --music FILE");
        var level = song.Level(session.Difficulty);
        rt.Resources.Register(level.Music, music);
        // A song has no tutorial or story: the ride opens on its dialogue.
        SceneChangeParam.For(rt).SkipTutorial = true;
        return LevelScene.BuildInSteps(rt, level, options with { RecordKey = song.RecordKey(session.Difficulty) }, Sections(song));
    }

    /// <summary>Where the song's sections begin, as its analysis found them: what a practice can start from.</summary>
    public static IReadOnlyList<SectionMark> Sections(PreparedSong song) =>
        song.Analysis.Sections.Select(s => new SectionMark("", s.Start)).ToArray();
}
