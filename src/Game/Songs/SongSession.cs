using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The song being ridden in a runtime's session: chosen in My music or on the command line,
/// kept across the song scene's restarts, replays and "Watch replay". Its music, tens of
/// megabytes decoded, is decoded once by the ride's preparation (off the frame thread) and let
/// go as soon as a scene other than the ride loads.
/// </summary>
public sealed class SongSession
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, SongSession> Sessions = new();

    public static SongSession For(Runtime rt) => Sessions.GetValue(rt, static r => new SongSession(r));

    readonly Runtime rt;
    readonly Lock gate = new();
    AudioClip? music;

    SongSession(Runtime rt)
    {
        this.rt = rt;
        rt.Scenes.SceneLoaded += scene =>
        {
            if (scene != SongScene.Name) ReleaseMusic();
        };
    }

    public PreparedSong? Song { get; private set; }

    /// <summary>The chosen song's decoded music; null until the ride's preparation (or a practice's slowing) has decoded it.</summary>
    public AudioClip? Music
    {
        get { lock (gate) return music; }
    }

    public SongDifficulty Difficulty { get; set; } = SongDifficulty.Normal;

    /// <summary>How the music is decoded: the game's loader; a test may watch where it is called from.</summary>
    internal Func<string, AudioClip> Decoder { get; set; } = AudioClipLoader.Load;

    /// <summary>The chosen song's level at the chosen difficulty; null before a song is chosen.</summary>
    public LevelFile? SongLevel() => Song?.Level(Difficulty);

    /// <summary>Files dropped onto another screen, for My music to take in when it opens.</summary>
    public List<string> PendingDrops { get; } = new();

    /// <summary>Chooses the song to ride; the music of another song held so far is let go.</summary>
    public void Choose(PreparedSong song)
    {
        if (Song is { } earlier && earlier.File.ContentHash != song.File.ContentHash) ReleaseMusic();
        Song = song;
    }

    /// <summary>Chooses the song with its music decoded already.</summary>
    public void Choose(PreparedSong song, AudioClip decoded)
    {
        Choose(song);
        lock (gate) music = decoded;
    }

    /// <summary>
    /// The chosen song's music, decoded now unless it is held already: on any thread (the ride's
    /// preparation runs it on a worker while the transition closes).
    /// </summary>
    /// <exception cref="AudioFormatException">The file cannot be decoded (any more); the message names it.</exception>
    public AudioClip DecodeMusic()
    {
        var song = Song ?? throw new InvalidOperationException("no song is chosen");
        lock (gate)
            if (music is { } held) return held;
        var decoded = Decoder(song.File.Path);
        lock (gate) return music ??= decoded;
    }

    /// <summary>Lets go of the decoded music, its slowed copies and its place in the runtime's resources.</summary>
    void ReleaseMusic()
    {
        AudioClip? held;
        lock (gate) (held, music) = (music, null);
        if (Song is { } song) rt.Resources.Unregister(song.Level(Difficulty).Music);
        if (held is not null) GameSession.Of(rt).PracticeMusic.Drop(held);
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

    /// <summary>
    /// What the ride's build would otherwise hold frames up for, on a worker while the transition
    /// closes: the song's music decoded (once, kept for restarts), the jingles rendered or read.
    /// A file that cannot be decoded is left for the build to report.
    /// </summary>
    public static void Prepare(Runtime rt)
    {
        var session = SongSession.For(rt);
        if (session.SongLevel() is not { } level) return;
        try { session.DecodeMusic(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        LevelScene.Prepare(rt, level);
    }

    /// <summary>The ride of the chosen song, built in the level's steps.</summary>
    public static IEnumerable BuildInSteps(Runtime rt, GameOptions options)
    {
        var session = SongSession.For(rt);
        if (session.Song is not { } song)
            throw new InvalidDataException("no song is chosen: choose one in My music, or start with --music FILE");
        var level = song.Level(session.Difficulty);
        // Decoded by the preparation; a build without one (the first scene of a run) decodes here.
        rt.Resources.Register(level.Music, DecodedMusic(session, level));
        // A song has no tutorial or story: the ride opens on its dialogue.
        SceneChangeParam.For(rt).SkipTutorial = true;
        return LevelScene.BuildInSteps(rt, level, options with { RecordKey = song.RecordKey(session.Difficulty) }, Sections(song));
    }

    static AudioClip DecodedMusic(SongSession session, LevelFile level)
    {
        try { return session.DecodeMusic(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"music '{level.Music}' could not be read: {e.Message}", e);
        }
    }

    /// <summary>Where the song's sections begin, as its analysis found them: what a practice can start from.</summary>
    public static IReadOnlyList<SectionMark> Sections(PreparedSong song) =>
        song.Analysis.Sections.Select(s => new SectionMark("", s.Start)).ToArray();
}
