using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The My music screen: the list of the player's songs (title, artist, length and the best grade
/// of each difficulty), read as they are found; Up and Down choose, Enter (or a click) prepares
/// the song off the frame thread with a progress bar naming the stage, Escape cancels; then the
/// difficulty and the practice choice beside it, and the ride, whose preparation decodes the
/// music; for a practice the music is decoded and slowed here first (with the same bar). Files
/// and folders dropped onto the window join the list.
/// </summary>
public sealed class MyMusicMenu : Component, IDisposable
{
    public sealed record Row(Button Button, UIText Title, UIText Details);

    public List<Row> rows = new();
    public SceneObject cursor = null!;
    public UIText message = null!, emptyText = null!, countText = null!;
    public SceneObject progressPanel = null!, difficultyPanel = null!;
    public UIText progressTitle = null!, progressStage = null!, difficultyTitle = null!;
    public Slider progressBar = null!;
    /// <summary>The labels of the Easy, Normal, Hard and Expert buttons.</summary>
    public List<UIText> difficultyLabels = new();
    public MusicFoldersPanel folders = null!;
    /// <summary>The practice controls under the difficulties; a screen without them rides for real.</summary>
    public PracticeChoice? practiceChoice;

    enum Mode { Browsing, Preparing, ChoosingDifficulty, Slowing, Leaving }

    Mode mode;
    readonly List<ShelfEntry> entries = new();
    IReadOnlyDictionary<string, BestScore> bests = new Dictionary<string, BestScore>();
    SongShelf? shelf;
    string? musicFolder;

    /// <summary>The data folder's own music folder; null when the data folder cannot be had.</summary>
    public string? MusicFolder => musicFolder;
    int selected, top;
    bool dirty = true;
    ShelfEntry? preparing;
    SongJob<ReadySong>? job;
    ReadySong? ready;
    SongJob<AudioClip>? decoding;
    PracticeSlowing? slowing;

    /// <summary>The slowing of a song's music under way for a practice; null when none is.</summary>
    public SlowingJob? Slowing => slowing?.Job;

    protected override void OnFirstFrame()
    {
        try
        {
            musicFolder = SongLibrary.MusicFolder();
            bests = BestScores.InDataFolder(Log).All();
        }
        catch (DataFolderException e)
        {
            Say(e.Message);
        }
        Reload();
        progressPanel.SetActive(false);
        difficultyPanel.SetActive(false);
    }

    /// <summary>Reads the library again from the start (the folders changed).</summary>
    public void Reload()
    {
        shelf?.Dispose();
        entries.Clear();
        selected = top = 0;
        dirty = true;
        var settings = Runtime.Settings.Game();
        string? folder = musicFolder;
        shelf = new SongShelf(token => folder is null ? [] : SongLibrary.Find(folder, settings, token));
    }

    /// <summary>The Folders button.</summary>
    public void OpenFolders()
    {
        if (mode == Mode.Browsing) folders.Open();
    }

    protected override void OnRemoved() => Dispose();

    /// <summary>Stops the reading and any analysis still running: the screen is gone.</summary>
    public void Dispose()
    {
        shelf?.Dispose();
        job?.Dispose();
        decoding?.Dispose();
        slowing?.Dispose();
    }

    protected override void OnFrame()
    {
        TakeShelved();
        TakeDropped();
        switch (mode)
        {
            case Mode.Browsing:
                if (!folders.IsOpen) Browse();
                break;
            case Mode.Preparing: FollowPreparation(); break;
            case Mode.ChoosingDifficulty:
                if (PadControls.TakeBack(Input)) CloseDifficulty();
                break;
            case Mode.Slowing:
                if (Input.GetKeyDown(Key.Escape))
                {
                    Input.Consume(Key.Escape);
                    decoding?.Cancel();
                    slowing?.Job.Cancel();
                }
                break;
        }
        if (dirty) ShowRows();
    }

    void TakeShelved()
    {
        while (shelf is not null && shelf.TryTake(out var entry))
        {
            if (entry.Dropped)
            {
                if (entry.Song is null)
                {
                    // A refused file stays out of the list and the settings; the reason is said.
                    Say($"{Path.GetFileName(entry.Path)} was not added: {entry.Refusal}");
                    continue;
                }
                if (musicFolder is not null) SongLibrary.Keep(Runtime.Settings, musicFolder, entry.Path);
                Say($"Added {entry.Song.Title}");
            }
            int at = entries.FindIndex(e => e.Path == entry.Path);
            if (at >= 0) entries[at] = entry;
            else
            {
                at = entries.FindIndex(e => string.Compare(SortName(e), SortName(entry), StringComparison.OrdinalIgnoreCase) > 0);
                if (at < 0) at = entries.Count;
                entries.Insert(at, entry);
                if (at <= selected && entries.Count > 1 && !entry.Dropped) selected++;
            }
            if (entry.Dropped) Select(at);
            dirty = true;
        }
    }

    void TakeDropped()
    {
        var pending = SongSession.For(Runtime).PendingDrops;
        if (pending.Count > 0)
        {
            Take(pending);
            pending.Clear();
        }
        Take(Input.DroppedFiles);
    }

    void Take(IReadOnlyList<string> dropped)
    {
        foreach (var path in dropped)
        {
            if (Directory.Exists(path))
            {
                if (musicFolder is not null) SongLibrary.Keep(Runtime.Settings, musicFolder, path);
                Say($"Added the folder {path}");
            }
            else if (!SongFile.HasSongExtension(path))
            {
                Say($"{Path.GetFileName(path)} was not added: it is not a song file ({string.Join(", ", SongFile.Extensions)})");
                continue;
            }
            shelf?.Drop(path);
        }
    }

    void Browse()
    {
        // The list takes the arrows itself: it scrolls, which the buttons' own navigation cannot.
        if (Runtime.UI.Selected is Button b && rows.Exists(r => r.Button == b)) Runtime.UI.ClearSelection();
        if (PadControls.TakeBack(Input))
        {
            Leave(MainMenuScene.Name);
            return;
        }
        if (Input.GetKeyDown(Key.F) || Input.Pads.WentDown(FoldersButton))
        {
            Input.Pads.Consume(FoldersButton);
            OpenFolders();
            return;
        }
        if (entries.Count == 0) return;
        if (Input.ScrollDelta != 0) Scroll(Input.ScrollDelta);
        if (AnyDown(Key.Down, PadButton.Down, PadButton.StickDown)) Select(selected + 1);
        else if (AnyDown(Key.Up, PadButton.Up, PadButton.StickUp)) Select(selected - 1);
        else if (AnyDown(Key.PageDown, PadButton.RightShoulder)) Select(selected + rows.Count);
        else if (AnyDown(Key.PageUp, PadButton.LeftShoulder)) Select(selected - rows.Count);
        else if (AnyDown(Key.Enter, PadButton.A))
        {
            Input.Consume(Key.Enter);
            Input.Pads.Consume(PadButton.A);
            Prepare(selected);
        }
    }

    /// <summary>The pad's button for the folders, as F on the keys.</summary>
    public const PadButton FoldersButton = PadButton.Y;

    bool AnyDown(params ReadOnlySpan<InputBinding> bindings)
    {
        foreach (var b in bindings)
            if (Input.GetDown(b)) return true;
        return false;
    }

    void Select(int index)
    {
        selected = Math.Clamp(index, 0, Math.Max(0, entries.Count - 1));
        if (selected < top) top = selected;
        if (selected >= top + rows.Count) top = selected - rows.Count + 1;
        dirty = true;
    }

    /// <summary>The mouse wheel moves the rows shown, a row a notch, leaving the choice where it is: the mouse reaches every song.</summary>
    void Scroll(float wheel)
    {
        int by = MathF.Abs(wheel) < 1 ? Math.Sign(wheel) : (int)MathF.Round(wheel);
        int last = Math.Max(0, entries.Count - rows.Count);
        int moved = Math.Clamp(top - by, 0, last);
        if (moved == top) return;
        top = moved;
        dirty = true;
    }

    /// <summary>A row's click: that song.</summary>
    public void ChooseRow(int row)
    {
        if (mode != Mode.Browsing || top + row >= entries.Count) return;
        Select(top + row);
        Prepare(selected);
    }

    void Prepare(int index)
    {
        var entry = entries[index];
        if (entry.Song is null)
        {
            Say($"{Path.GetFileName(entry.Path)} cannot be ridden: {entry.Refusal}");
            return;
        }
        SongCache cache;
        try { cache = SongCache.InDataFolder(); }
        catch (DataFolderException e)
        {
            Say(e.Message);
            return;
        }
        preparing = entry;
        string path = entry.Path;
        // The charts and their sections only: the music is decoded by the ride, so a song looked at and left costs no decoding.
        job = new SongJob<ReadySong>((progress, cancel) => ReadySong.Of(SongPreparer.Prepare(path, cache, progress, cancel)));
        mode = Mode.Preparing;
        progressTitle.Text = entry.Song.Title;
        progressStage.Text = StageName(AnalysisStage.Decoding);
        progressBar.SetValueWithoutNotify(0);
        progressPanel.SetActive(true);
        Say("");
    }

    void FollowPreparation()
    {
        if (job is null) return;
        if (PadControls.TakeBack(Input))
        {
            job.Cancel();
            progressStage.Text = "Cancelling...";
        }
        if (!job.IsDone)
        {
            var p = job.Progress;
            progressStage.Text = StageName(p.Stage);
            progressBar.SetValueWithoutNotify((float)Overall(p));
            return;
        }
        progressPanel.SetActive(false);
        mode = Mode.Browsing;
        var name = preparing is { Song: { } song } ? song.Title : "the song";
        if (job.IsCancelled) Say($"Cancelled: {name} was not analysed");
        else if (job.Failure is { } failure)
        {
            Say($"{name} cannot be ridden: {failure.Message}");
            Log.Error($"my music: {LogText.Escape(failure.Message)}");
        }
        else if (job.Result is { } prepared)
        {
            ready = prepared;
            ShowDifficulties(prepared);
        }
        job.Dispose();
        job = null;
    }

    /// <summary>The stages one after the other on one bar: decoding, onsets and tempo are the analyser's, the chart the game's.</summary>
    static double Overall(AnalysisProgress p) => ((int)p.Stage + Math.Clamp(p.Fraction, 0, 1)) / 4.0;

    public static string StageName(AnalysisStage stage) => stage switch
    {
        AnalysisStage.Decoding => "Decoding the song...",
        AnalysisStage.Onsets => "Finding the onsets...",
        AnalysisStage.Tempo => "Finding the tempo and the beats...",
        _ => "Charting the notes...",
    };

    /// <summary>A prepared song with the sections each difficulty can be practised from, worked out with it off the frame thread.</summary>
    sealed record ReadySong(PreparedSong Song, IReadOnlyDictionary<SongDifficulty, List<PracticeSection>> Sections)
    {
        public static ReadySong Of(PreparedSong song) => new(song, SongDifficulties.All.ToDictionary(d => d, d => SectionsOf(song, d)));
    }

    void ShowDifficulties(ReadySong ready)
    {
        var song = ready.Song;
        mode = Mode.ChoosingDifficulty;
        difficultyTitle.Text = song.File.Artist is { } artist ? $"{song.File.Title} by {artist}" : song.File.Title;
        for (int i = 0; i < difficultyLabels.Count; i++)
        {
            var d = SongDifficulties.All[i];
            string best = bests.TryGetValue(song.RecordKey(d), out var b) ? $"   best {b.Score.ToString(CultureInfo.InvariantCulture)} {b.Grade}" : "";
            difficultyLabels[i].Text = $"{d}   {song.NoteCount(d)} notes{best}";
        }
        // Named by the easiest chart's sections: one with a note there has notes at every difficulty.
        practiceChoice?.ShowSections(ready.Sections[SongDifficulty.Easy]);
        difficultyPanel.SetActive(true);
    }

    void CloseDifficulty()
    {
        difficultyPanel.SetActive(false);
        ready = null;
        mode = Mode.Browsing;
    }

    /// <summary>A difficulty button: rides the prepared song at that difficulty.</summary>
    public void Ride(string difficulty)
    {
        if (mode != Mode.ChoosingDifficulty || ready is not var (song, sections) || !SongDifficulties.TryParse(difficulty, out var d)) return;
        var session = SongSession.For(Runtime);
        session.Choose(song);
        session.Difficulty = d;
        var practice = practiceChoice?.RunFor(sections[d]);
        GameSession.Of(Runtime).Practice = practice;
        Log.Info($"my music: riding {LogText.Escape(song.File.Path)} at {d.Id()}{(practice is null ? "" : " as practice")}, charts in {LogText.Escape(song.Folder)}");
        if (practice is null) Leave(SongScene.Name);
        else DecodeForPractice(session, song.File.Title, practice);
    }

    /// <summary>A practice slows the music before the ride: it is decoded here first, on the progress bar; Escape cancels.</summary>
    void DecodeForPractice(SongSession session, string title, PracticeRun practice)
    {
        mode = Mode.Slowing;
        difficultyPanel.SetActive(false);
        progressTitle.Text = title;
        progressStage.Text = StageName(AnalysisStage.Decoding);
        progressBar.SetValueWithoutNotify(0);
        progressPanel.SetActive(true);
        var started = decoding = new SongJob<AudioClip>((_, cancel) =>
        {
            cancel.ThrowIfCancellationRequested();
            return session.DecodeMusic();
        });
        StartRoutine(SlowWhenDecoded(started, title, practice));
    }

    System.Collections.IEnumerator SlowWhenDecoded(SongJob<AudioClip> started, string title, PracticeRun practice)
    {
        while (!started.IsDone) yield return null;
        decoding = null;
        started.Dispose();
        if (started.Result is { } music)
        {
            if (PracticeSlowing.StartIfNeeded(Runtime, music, practice) is { } slowingStarted) SlowFirst(slowingStarted, title);
            else Leave(SongScene.Name);
            yield break;
        }
        EndSlowing();
        mode = Mode.ChoosingDifficulty;
        difficultyPanel.SetActive(true);
        if (started.IsCancelled) Say("Cancelled: the music was not slowed");
        else
        {
            Say($"{title} cannot be ridden: {started.Failure?.Message}");
            Log.Error($"my music: {LogText.Escape(started.Failure?.Message ?? "")}");
        }
    }

    static List<PracticeSection> SectionsOf(PreparedSong song, SongDifficulty difficulty) =>
        new LevelSections(song.Level(difficulty), SongScene.Sections(song)).Choices;

    /// <summary>The song's music slowed for the practice before the ride, on the progress bar; Escape cancels.</summary>
    void SlowFirst(PracticeSlowing started, string title)
    {
        slowing = started;
        mode = Mode.Slowing;
        difficultyPanel.SetActive(false);
        progressTitle.Text = title;
        progressBar.SetValueWithoutNotify(0);
        progressPanel.SetActive(true);
        StartRoutine(started.Until(p =>
        {
            progressStage.Text = PracticeSlowing.ProgressText(p);
            progressBar.SetValueWithoutNotify((float)p);
        }, () =>
        {
            EndSlowing();
            Leave(SongScene.Name);
        }, why =>
        {
            EndSlowing();
            mode = Mode.ChoosingDifficulty;
            difficultyPanel.SetActive(true);
            Say(started.Job.IsCancelled ? "Cancelled: the music was not slowed" : why);
        }));
    }

    void EndSlowing()
    {
        slowing?.Dispose();
        slowing = null;
        progressPanel.SetActive(false);
    }

    /// <summary>Back: the main menu.</summary>
    public void Back()
    {
        if (mode == Mode.ChoosingDifficulty) CloseDifficulty();
        else if (mode == Mode.Browsing) Leave(MainMenuScene.Name);
    }

    void Leave(string scene)
    {
        mode = Mode.Leaving;
        if (LevelLoader.LiveIn(Runtime) is { } loader) loader.StartLoadLevel(scene);
        else Runtime.Scenes.Load(scene);
    }

    void Say(string text) => message.Text = text;


    void ShowRows()
    {
        dirty = false;
        countText.Text = entries.Count == 1 ? "1 song" : $"{entries.Count} songs";
        emptyText.Owner.SetActive(entries.Count == 0);
        for (int i = 0; i < rows.Count; i++)
        {
            int index = top + i;
            var row = rows[i];
            row.Button.Owner.SetActive(index < entries.Count);
            if (index >= entries.Count) continue;
            var entry = entries[index];
            row.Title.Text = entry.Song is { } song ? (song.Artist is { } artist ? $"{song.Title}  -  {artist}" : song.Title) : Path.GetFileName(entry.Path);
            row.Title.Color = index == selected ? Ui.AccentColor : Ui.TextColor;
            row.Details.Text = entry.Song is { } s ? Length(s.Info.DurationSeconds) + "   " + Grades(s) : "cannot be played";
        }
        bool cursorShown = entries.Count > 0 && selected - top is var at && at >= 0 && at < rows.Count;
        cursor.SetActive(cursorShown);
        if (cursorShown) cursor.GetComponent<UIRect>()!.AnchoredPosition = rows[selected - top].Button.Owner.GetComponent<UIRect>()!.AnchoredPosition;
    }

    static string Length(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";

    /// <summary>"E:A  N:B  H:-  X:-": the best grade of each difficulty (X for expert).</summary>
    string Grades(SongFile song) => string.Join("  ", SongDifficulties.All.Select(d =>
        ShortName(d) + ":" + (bests.TryGetValue(RecordKeys.ForSong(song.ContentHash, d), out var best) ? best.Grade : "-")));

    static string ShortName(SongDifficulty d) => d == SongDifficulty.Expert ? "X" : d.ToString()[..1];

    /// <summary>What the list sorts by and shows first: the title, or the file's name while unread.</summary>
    static string SortName(ShelfEntry e) => e.Song?.Title ?? Path.GetFileName(e.Path);
}
