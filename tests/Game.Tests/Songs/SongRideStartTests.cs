/*
 * Takes a song from the My music menu into its ride on a headless run, and checks how often, on
 * which thread and for how long its sound is decoded. The constructor writes a 20-second WAV into
 * the music folder and swaps the session's decoder for one that also notes the calling thread.
 * RideNormal then works the menu as a player would, and the first test compares the noted threads
 * with its own. The second test spoils the file between analysis and ride, and the last exercises
 * PracticeMusic directly, without the run.
 */
using BeatRider.Engine;
using BeatRider.Engine.Tests;

namespace BeatRider.Game.Tests;

/// <summary>A song's ride started from My music: its music is decoded by the ride's preparation, off the frame thread, once, and let go after.</summary>
public sealed class SongRideStartTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly LevelRun run;
    readonly List<int> decodedOn = new();

    public SongRideStartTests()
    {
        var music = Path.Combine(data.Path, SongLibrary.MusicFolderName);
        Directory.CreateDirectory(music);
        WavWriter.Write(Path.Combine(music, "groove.wav"), AnalysisSongs.Steady(120, seconds: 20).Clip);
        run = new LevelRun(MyMusicScene.Name, new GameOptions { Autoplay = AutoplayMode.Full });
        // The file is still loaded for real; the added thread id lets one list tell both how many
        // decodes ran and where.
        SongSession.For(run.Runtime).Decoder = path =>
        {
            // The preparation adds from a worker while the test's thread may read, so writer and
            // reader take the same lock and Decodes hands out a copy.
            lock (decodedOn) decodedOn.Add(Environment.CurrentManagedThreadId);
            return AudioClipLoader.Load(path);
        };
    }

    public void Dispose() => data.Dispose();

    Runtime Rt => run.Runtime;
    MyMusicMenu Menu => Rt.FindFirst<MyMusicMenu>()!;
    int[] Decodes
    {
        get { lock (decodedOn) return decodedOn.ToArray(); }
    }

    void RideNormal()
    {
        // The row's details hold "0:2" once the length of the 20-second song is known, so Enter is
        // not pressed on a song still being read.
        Assert.True(run.StepUntilWorkDone(() => Menu.rows[0].Details.Text.Contains("0:2", StringComparison.Ordinal), 30));
        run.Host.Input.Tap(Key.Enter);
        Assert.True(run.StepUntilWorkDone(() => Menu.difficultyPanel.ActiveSelf, 30), Menu.message.Text);
        run.Host.StepSeconds(0.5);
        run.Host.ClickButton("Normal");
        // The scene's name alone is not enough: the steps that follow use the ride's GameManager,
        // so both are awaited.
        Assert.True(run.Host.StepUntil(() => Rt.Scenes.ActiveName == SongScene.Name && GameManager.Of(Rt) is not null, 5));
    }

    [Fact]
    public void The_ride_decodes_its_music_on_its_preparation_once_plays_as_before_and_lets_it_go_back_in_My_music()
    {
        RideNormal();
        var session = SongSession.For(Rt);
        var level = session.SongLevel()!;
        // The frames run on this thread; the preparation ran on a worker.
        Assert.Single(Decodes);
        // The test has no await, so this is still the thread that stepped the frames, and a decode
        // made by a frame would carry the same id.
        Assert.NotEqual(Environment.CurrentManagedThreadId, Decodes[0]);
        Assert.Same(session.Music, run.Game.mainMusic.Clip);
        // The line the song gave while My music decoded its music itself.
        const string Cleared = "cleared: normal=0 good=0 perfect=44 missed=0 score=15000 combo=44 health=10.0 grade=A percent=100.0 mean=+0.8ms spread=1.0ms";
        Assert.Equal(Cleared, run.RunToEnd(120));

        // Ride again: the same music, not decoded again.
        var music = session.Music;
        run.Game.RestartGame();
        // Waiting for the summary to vanish and the clip to be set keeps the checks below from
        // reading the finished ride's result instead of the new one.
        Assert.True(run.Host.StepUntil(() => run.Game is { } gm && RunReport.Summary(Rt) is null && gm.mainMusic.Clip is not null, 5));
        Assert.Same(music, run.Game.mainMusic.Clip);
        Assert.StartsWith("cleared:", run.RunToEnd(120), StringComparison.Ordinal);
        Assert.Single(Decodes);

        // Back in My music nothing holds the decoded song.
        run.Game.NextLevel();
        Assert.True(run.Host.StepUntil(() => Rt.Scenes.ActiveName == MyMusicScene.Name, 5));
        Assert.Null(session.Music);
        // The level was fetched before the ride, so its music's resource name is still at hand
        // here; the session and the resources must both have let go.
        Assert.Null(Rt.Resources.Load<AudioClip>(level.Music));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_song_that_can_no_longer_be_decoded_shows_why_on_the_error_screen()
    {
        Assert.True(run.StepUntilWorkDone(() => Menu.rows[0].Details.Text.Contains("0:2", StringComparison.Ordinal), 30));
        run.Host.Input.Tap(Key.Enter);
        Assert.True(run.StepUntilWorkDone(() => Menu.difficultyPanel.ActiveSelf, 30), Menu.message.Text);
        // Changed after its analysis, before the ride.
        File.WriteAllText(Path.Combine(data.Path, SongLibrary.MusicFolderName, "groove.wav"), "gone");
        run.Host.StepSeconds(0.5);
        run.Host.ClickButton("Normal");
        Assert.True(run.Host.StepUntil(() => Rt.Scenes.BuildFailure is not null, 5));
        Assert.Contains("groove", Rt.Scenes.BuildFailure!.Message, StringComparison.Ordinal);
        Assert.Contains("not a WAV, OGG, MP3 or FLAC file", Rt.Scenes.BuildFailure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_songs_whose_files_share_a_name_keep_slowed_copies_of_their_own()
    {
        // All clips are named "01", so only the clip itself can tell the songs apart. Slowed
        // lengths are the originals divided by the rate: 100 / 0.75 is about 133 samples, 200 /
        // 0.75 about 267.
        var first = new AudioClip("01", new float[100], 1, 44100);
        var second = new AudioClip("01", new float[200], 1, 44100);
        var slowedSecond = new AudioClip("01", new float[267], 1, 44100);
        var music = new PracticeMusic();
        var run = new PracticeRun(0.75, RateMode.KeepPitch, 1);
        music.Keep(first, run, new AudioClip("01", new float[133], 1, 44100));
        // The name and the practice run both match what was kept, yet the lookup must miss, or the
        // second song would play the first one's music.
        Assert.Null(music.Find(second, run));
        music.Keep(second, run, slowedSecond);
        Assert.Same(slowedSecond, music.Find(second, run));
        Assert.Null(music.Find(first, run)); // one song at a time
        music.Drop(second);
        Assert.Null(music.Find(second, run));
    }
}
