/*
 * Drives the music screen through keys, clicks, typed text and dropped files, and reads the
 * outcome from the menu's own texts, panels and settings. Each test starts with two files in a
 * temporary music folder, one a real song and one plain text with a song's extension. Listing and
 * analysis finish in real time off the frame thread, so tests step frames until a condition holds
 * before they check what depends on that work.
 */
using BeatRider.Engine;
using BeatRider.Engine.Tests;

namespace BeatRider.Game.Tests;

/// <summary>The My music screen as a player uses it: the list, a refusal said, a dropped file, the analysis, the difficulty and the ride.</summary>
public sealed class MyMusicTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the temporary folder exists before
    /// the run is built on it.
    /// </summary>
    readonly TempDataFolder data = new();
    readonly string music;
    readonly LevelRun run;

    public MyMusicTests()
    {
        music = Path.Combine(data.Path, SongLibrary.MusicFolderName);
        Directory.CreateDirectory(music);
        // The first letters fix the order of the list: a-letter takes row 0 and b-groove row 1,
        // which the tests rely on when they index rows or press Down once.
        WavWriter.Write(Path.Combine(music, "b-groove.wav"), AnalysisSongs.Steady(120, seconds: 40).Clip);
        File.WriteAllText(Path.Combine(music, "a-letter.mp3"), "not a song");
        // Built last, so both files are already in the folder when the screen first looks.
        run = new LevelRun(MyMusicScene.Name);
    }

    public void Dispose() => data.Dispose();

    MyMusicMenu Menu => run.Runtime.FindFirst<MyMusicMenu>()!;
    string Message => Menu.message.Text;

    /// <summary>Frames until the condition holds: reading and analysis take real time off the frame thread.</summary>
    bool Until(Func<bool> condition, double realSeconds = 30) => run.StepUntilWorkDone(condition, realSeconds);

    /// <summary>
    /// The frame after the tap lets the menu act on the key, so callers can check the result at
    /// once.
    /// </summary>
    void Press(Key key)
    {
        run.Host.Input.Tap(key);
        run.Host.Step();
    }

    [Fact]
    public void A_song_is_listed_with_its_length_analysed_with_its_stages_shown_and_ridden_at_the_chosen_difficulty()
    {
        // The length appears only once the file has been read. The 40 second song shows as 0:40,
        // and matching on 0:4 leaves room for a few seconds more.
        Assert.True(Until(() => Menu.rows[1].Details.Text.Contains("0:4", StringComparison.Ordinal)));
        Assert.Equal("b-groove", Menu.rows[1].Title.Text);
        Assert.Contains("N:-", Menu.rows[1].Details.Text, StringComparison.Ordinal);

        // The unreadable file says why when chosen, and nothing starts.
        Press(Key.Enter);
        Assert.Contains("a-letter.mp3 cannot be ridden", Message, StringComparison.Ordinal);
        Assert.Contains("not a WAV, OGG, MP3 or FLAC file", Message, StringComparison.Ordinal);
        Assert.False(Menu.progressPanel.ActiveSelf);

        // The selection starts on the unreadable file in row 0; one step down reaches the song.
        Press(Key.Down);
        Press(Key.Enter);
        Assert.True(Menu.progressPanel.ActiveSelf);
        Assert.Equal("b-groove", Menu.progressTitle.Text);
        Assert.Contains("...", Menu.progressStage.Text, StringComparison.Ordinal);
        // The screen's message is given as the failure text, so a refused analysis tells its
        // reason.
        Assert.True(Until(() => Menu.difficultyPanel.ActiveSelf), Message);
        Assert.Contains("notes", Menu.difficultyLabels[3].Text, StringComparison.Ordinal);

        run.Host.StepSeconds(0.5);
        run.Host.ClickButton("Hard");
        Assert.True(run.Host.StepUntil(() => run.Runtime.Scenes.ActiveName == SongScene.Name, 5));
        Assert.Equal(SongDifficulty.Hard, SongSession.For(run.Runtime).Difficulty);
        Assert.NotNull(GameManager.instance);
        // The record key joins the file's content hash with the difficulty, so the ride's score
        // goes to this song at Hard.
        Assert.Equal(RecordKeys.ForSong(SongSession.For(run.Runtime).Song!.File.ContentHash, SongDifficulty.Hard), GameManager.instance.RecordKey);
    }

    [Fact]
    public void Escape_cancels_an_analysis_and_nothing_of_it_is_kept()
    {
        Assert.True(Until(() => Menu.rows[1].Details.Text.Contains("0:4", StringComparison.Ordinal)));
        Press(Key.Down);
        Press(Key.Enter);
        Press(Key.Escape);
        // The panel need not close on the frame of the key press, so the test waits for it.
        Assert.True(Until(() => !Menu.progressPanel.ActiveSelf));
        Assert.StartsWith("Cancelled", Message, StringComparison.Ordinal);
        Assert.False(Menu.difficultyPanel.ActiveSelf);
        // The cache folder may never have been made; a missing folder and an empty one both count
        // as nothing kept.
        Assert.Empty(Directory.Exists(SongCache.InDataFolder().Root) ? Directory.GetFileSystemEntries(SongCache.InDataFolder().Root) : []);
    }

    [Fact]
    public void A_dropped_song_joins_the_list_and_the_settings_and_a_dropped_bad_file_is_refused_with_the_reason()
    {
        var elsewhere = Path.Combine(data.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var song = Path.Combine(elsewhere, "dropped.wav");
        WavWriter.Write(song, AnalysisSongs.Steady(100, seconds: 8).Clip);
        var bad = Path.Combine(elsewhere, "half.wav");
        // A standard WAV header takes 44 bytes, so the first 30 end before any sample.
        File.WriteAllBytes(bad, File.ReadAllBytes(song)[..30]);
        run.Host.Step();

        run.Host.Input.Drop(bad);
        Assert.True(Until(() => Message.Contains("half.wav was not added", StringComparison.Ordinal)));
        // A refused file must not reach the settings, or it would come back in later lists.
        Assert.DoesNotContain(bad, run.Runtime.Settings.Game().SongFiles);

        run.Host.Input.Drop(song);
        Assert.True(Until(() => Message == "Added dropped"));
        Assert.Contains(song, run.Runtime.Settings.Game().SongFiles);
        // The accent colour marks the row of the song just added.
        Assert.Contains(Menu.rows, r => r.Title.Text == "dropped" && r.Title.Color == Ui.AccentColor);
    }

    [Fact]
    public void A_song_dropped_on_the_main_menu_opens_my_music_with_it()
    {
        var song = Path.Combine(data.Path, "from-the-desk.wav");
        WavWriter.Write(song, AnalysisSongs.Steady(100, seconds: 8).Clip);
        // This needs a run of its own that starts at the main menu; the one from the constructor
        // is already in the music screen.
        var menu = new LevelRun(MainMenuScene.Name);
        menu.Host.Step();
        menu.Host.Input.Drop(song);
        Assert.True(menu.Host.StepUntil(() => menu.Runtime.Scenes.ActiveName == MyMusicScene.Name, 5));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The waiting helper steps the constructor's run, so this one is stepped by hand. The
        // stopwatch ends the wait after 30 real seconds, and the assertion below then decides.
        while (menu.Runtime.FindFirst<MyMusicMenu>()!.message.Text != "Added from-the-desk" && clock.Elapsed.TotalSeconds < 30)
        {
            menu.Host.Step();
            // A short sleep gives the background reading real time, which stepping frames alone
            // would not.
            Thread.Sleep(1);
        }
        Assert.Contains(song, menu.Runtime.Settings.Game().SongFiles);
    }

    [Fact]
    public void A_folder_typed_in_the_folders_panel_adds_its_songs_and_Remove_takes_them_off_the_list()
    {
        var elsewhere = Path.Combine(data.Path, "My Music");
        Directory.CreateDirectory(elsewhere);
        WavWriter.Write(Path.Combine(elsewhere, "c-faraway.wav"), AnalysisSongs.Steady(100, seconds: 8).Clip);
        // The unreadable file counts too: a-letter and b-groove make 2, and c-faraway later makes
        // 3.
        Assert.True(Until(() => Menu.countText.Text == "2 songs"));

        Press(Key.F);
        Assert.True(Menu.folders.IsOpen);
        run.Host.Input.Type(Path.Combine(data.Path, "nowhere"));
        Press(Key.Enter);
        Assert.StartsWith("There is no folder", Menu.folders.message.Text, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(data.Path, "nowhere"), Menu.folders.newFolder.Text); // kept to be mended
        // Seven backspaces take off only the last part of the path, so typing the real folder's
        // name completes it without retyping the rest.
        for (int i = 0; i < "nowhere".Length; i++) Press(Key.Backspace);
        run.Host.Input.Type("My Music");
        Press(Key.Enter);
        Assert.Equal([elsewhere], run.Runtime.Settings.Game().MusicFolders);
        Assert.True(Until(() => Menu.countText.Text == "3 songs"));

        run.Host.ClickButton("RemoveFolder2");
        Assert.Empty(run.Runtime.Settings.Game().MusicFolders);
        Assert.True(Until(() => Menu.countText.Text == "2 songs"));
        // Removing a folder changes the settings and the list, while the files on disk stay.
        Assert.True(File.Exists(Path.Combine(elsewhere, "c-faraway.wav")));
        Press(Key.Escape);
        Assert.False(Menu.folders.IsOpen);
    }
}
