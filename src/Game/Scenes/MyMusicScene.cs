/*
 * Builds the My music scene around one MyMusicMenu component on the canvas. Build lays the
 * backdrop and the fixed texts, then SongList, Preparing, Folders and Difficulties each create
 * their part and store its controls in the menu's fields. Buttons reach the menu by method name,
 * with a row index or a difficulty id as argument where one is needed. The lists filled here are
 * positional, so the order in which entries are added is the index that the called methods
 * receive.
 */
using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>The My music scene: the song list over the menu's backdrop, the progress of a song's analysis and the choice of difficulty.</summary>
public static class MyMusicScene
{
    public const string Name = "MyMusic";
    /// <summary>
    /// The number of row buttons, whatever the number of songs. ChooseRow receives the row, 0 to 7,
    /// and not a position in the library.
    /// </summary>
    const int Rows = 8;
    /// <summary>
    /// A step of 54 leaves 4 between rows 50 high. The list panel is 8 * 54 + 28 = 460 high, the
    /// extra 28 covering the offset of 14 above the first row and as much below the last step.
    /// </summary>
    const float RowHeight = 50, RowStep = 54, RowWidth = 1080;

    public static void Build(Runtime rt, GameOptions options)
    {
        var ui = new Ui(rt);
        var content = new GameContent(rt);
        PersistentObjects.Create(rt, options);
        rt.Create("MainCamera").AddComponent<Camera>().Background = new Color(0.05f, 0.03f, 0.14f);
        var music = rt.Create("MenuMusic").AddComponent<AudioSource>();
        // Loaded on this thread, so Build waits for the decoding; the clip must be set before
        // Play.
        music.Clip = content.Music("music/menu");
        music.Loop = true;
        SoundFollowsSettings.Attach(music, SoundKind.Music);
        music.Play();

        var canvas = ui.Canvas("MyMusicCanvas", sortOrder: 0);
        MainMenuScene.Backdrop(ui, canvas);
        var menu = canvas.AddComponent<MyMusicMenu>();
        ui.Text(canvas, "Title", "MY MUSIC", At.Top, new Vector2(0, -36), new Vector2(900, 64), 52, color: AccentColor);
        menu.countText = ui.Text(canvas, "Count", "", At.Top, new Vector2(0, -98), new Vector2(600, 28), 22);
        SongList(ui, canvas, menu);
        menu.message = ui.Text(canvas, "Message", "", At.Bottom, new Vector2(0, 92), new Vector2(1240, 36), 22, color: new Color(1, 0.8f, 0.3f));
        // The first wording is for the keyboard and the second for the pad. Both are plain text,
        // so a changed shortcut has to be changed here by hand.
        DeviceHint.On(ui.Text(canvas, "Hint", "", At.Bottom, new Vector2(0, 56), new Vector2(1240, 30), 20, color: new Color(1, 1, 1, 0.75f)),
            "Up / Down choose    Enter rides    F folders    Escape back    drop songs or folders onto the window",
            "D-pad choose    LB / RB page    A rides    Y folders    B back");
        ui.Button(canvas, "Back", "Back", At.BottomLeft, new Vector2(120, 8), new Vector2(200, 44), menu, nameof(MyMusicMenu.Back), fontSize: 22);
        ui.Button(canvas, "Folders", "Folders...", At.BottomRight, new Vector2(-120, 8), new Vector2(200, 44), menu, nameof(MyMusicMenu.OpenFolders), fontSize: 22);
        Preparing(ui, canvas, menu);
        Folders(ui, canvas, menu);
        Difficulties(ui, canvas, menu);
        SceneTransition.Build(ui);
    }

    static void SongList(Ui ui, SceneObject canvas, MyMusicMenu menu)
    {
        var panel = ui.Panel(canvas, "SongList", At.Center, new Vector2(0, 0), new Vector2(RowWidth + 40, Rows * RowStep + 28));
        // Wider than a row by 12 and higher by 4, so that a rim of the colour shows around the row
        // it marks.
        menu.cursor = ui.Box(panel, "Cursor", At.Top, Vector2.Zero, new Vector2(RowWidth + 12, RowStep), new Color(0.3f, 0.95f, 1f, 0.35f)).Owner;
        for (int i = 0; i < Rows; i++)
        {
            // Names count from 1 but the argument counts from 0: "Song1" calls ChooseRow with 0.
            var button = ui.Button(panel, $"Song{i + 1}", "", At.Top, new Vector2(0, -14 - i * RowStep), new Vector2(RowWidth, RowHeight), menu, nameof(MyMusicMenu.ChooseRow), i, fontSize: 22);
            var title = ui.Text(button.Owner, "SongTitle", "", At.Left, new Vector2(20, 0), new Vector2(680, RowHeight), 24, TextAlign.MiddleLeft);
            var details = ui.Text(button.Owner, "SongDetails", "", At.Right, new Vector2(-20, 0), new Vector2(360, RowHeight), 22, TextAlign.MiddleRight);
            // Button, title and details are kept together, so that a row can be refilled with
            // another song without searching its children.
            menu.rows.Add(new MyMusicMenu.Row(button, title, details));
            // A row starts hidden and empty, so a short list leaves no blank buttons behind.
            button.Owner.SetActive(false);
        }
        string where;
        // The folder is wanted only for the help text, so failing to find the data folder must not
        // stop the scene: a general wording takes its place. Exceptions of other types still pass
        // through.
        try { where = SongLibrary.MusicFolder(); }
        catch (DataFolderException) { where = "the data folder's music folder"; }
        menu.emptyText = ui.Text(panel, "Empty", $"No songs yet.\n\nPut MP3, OGG, FLAC or WAV files in\n{where}\nor drop song files or folders onto this window.",
            At.Center, Vector2.Zero, new Vector2(RowWidth - 40, 300), 26);
    }

    static void Folders(Ui ui, SceneObject canvas, MyMusicMenu menu)
    {
        var sheet = ui.Fill(canvas, "MusicFolders", new Color(0, 0, 0, 0.75f));
        sheet.AddComponent<ModalPanel>(); // only the panel's controls take keys and clicks while it shows
        var panel = sheet.AddComponent<MusicFoldersPanel>();
        // The component sits on the very sheet it is given as its panel, and it and the menu hold
        // references to each other, so either can reach the other.
        panel.panel = sheet;
        panel.menu = menu;
        menu.folders = panel;
        var box = ui.Panel(sheet, "Box", At.Center, Vector2.Zero, new Vector2(1000, 560));
        ui.Text(box, "Title", "MUSIC FOLDERS", At.Top, new Vector2(0, -22), new Vector2(700, 50), 40, color: AccentColor);
        // The row count belongs to MusicFoldersPanel. folderTexts[i], removeButtons[i] and the
        // argument passed to Remove all stand for the same row, so text and button must be added
        // in the same pass.
        for (int i = 0; i < MusicFoldersPanel.Rows; i++)
        {
            float y = -88 - i * 50;
            panel.folderTexts.Add(ui.Text(box, $"Folder{i + 1}", "", At.Top, new Vector2(-80, y), new Vector2(760, 44), 22, TextAlign.MiddleLeft));
            var remove = ui.Button(box, $"RemoveFolder{i + 1}", "Remove", At.Top, new Vector2(400, y), new Vector2(140, 42), panel, nameof(MusicFoldersPanel.Remove), i, fontSize: 20);
            panel.removeButtons.Add(remove);
        }
        ui.Text(box, "AddHint", "Add a folder: type its path and press Enter (or drop it onto the window)", At.Bottom, new Vector2(0, 170), new Vector2(900, 30), 20, color: new Color(1, 1, 1, 0.75f));
        var field = ui.Image(box, "NewFolder", ui.Art["ui", "slider_track"], At.Bottom, new Vector2(0, 112), new Vector2(900, 52), SliceBorder.All(3));
        var input = field.Owner.AddComponent<TextInput>();
        input.CharacterLimit = 1000;
        // Typed text and placeholder share one place and size, so the first letter appears where
        // the example path stood.
        input.TextComponent = ui.Text(field.Owner, "Text", "", At.Center, Vector2.Zero, new Vector2(860, 48), 22, TextAlign.MiddleLeft);
        input.Placeholder = ui.Text(field.Owner, "Placeholder", "/home/you/Music", At.Center, Vector2.Zero, new Vector2(860, 48), 22, TextAlign.MiddleLeft, new Color(0.6f, 0.6f, 0.7f));
        // No fixed argument is given here, unlike the button bindings: Add receives the text that
        // was submitted.
        input.OnSubmit.AddValueCall(panel, nameof(MusicFoldersPanel.Add));
        panel.newFolder = input;
        panel.message = ui.Text(box, "Message", "", At.Bottom, new Vector2(0, 72), new Vector2(900, 30), 20, color: new Color(1, 0.8f, 0.3f));
        // Selected as the panel shows: the pad reaches the Remove buttons from it.
        Main(ui.Button(box, "FoldersDone", "Done", At.Bottom, new Vector2(0, 14), new Vector2(220, 50), panel, nameof(MusicFoldersPanel.Close), fontSize: 22));
        // Hidden only after everything in it is built and linked; the menu opens it through its
        // folders field.
        sheet.SetActive(false);
    }

    static void Preparing(Ui ui, SceneObject canvas, MyMusicMenu menu)
    {
        var sheet = ui.Fill(canvas, "Preparing", new Color(0, 0, 0, 0.7f));
        var box = ui.Panel(sheet, "Box", At.Center, Vector2.Zero, new Vector2(760, 300));
        menu.progressTitle = ui.Text(box, "SongTitle", "", At.Top, new Vector2(0, -30), new Vector2(700, 50), 34, color: AccentColor);
        menu.progressStage = ui.Text(box, "Stage", "", At.Top, new Vector2(0, -100), new Vector2(700, 40), 26);
        menu.progressBar = ui.Slider(box, "Progress", At.Top, new Vector2(0, -160), new Vector2(600, 28), 0, 1, 0);
        // The slider only displays progress from 0 to 1, so the player must not be able to move
        // it.
        menu.progressBar.Interactable = false;
        DeviceHint.On(ui.Text(box, "CancelHint", "", At.Bottom, new Vector2(0, 24), new Vector2(600, 30), 20, color: new Color(1, 1, 1, 0.7f)), "Escape cancels", "B cancels");
        menu.progressPanel = sheet;
    }

    static void Difficulties(Ui ui, SceneObject canvas, MyMusicMenu menu)
    {
        var sheet = ui.Fill(canvas, "Difficulty", new Color(0, 0, 0, 0.7f));
        var box = ui.Panel(sheet, "Box", At.Center, Vector2.Zero, new Vector2(720, 620));
        menu.difficultyTitle = ui.Text(box, "SongTitle", "", At.Top, new Vector2(0, -26), new Vector2(660, 50), 32, color: AccentColor);
        ui.Text(box, "Choose", "Choose a difficulty", At.Top, new Vector2(0, -76), new Vector2(660, 34), 24);
        for (int i = 0; i < SongDifficulties.All.Length; i++)
        {
            var d = SongDifficulties.All[i];
            // Ride receives the difficulty's id rather than its index, so reordering
            // SongDifficulties.All moves the buttons without changing what they start.
            var button = ui.Button(box, d.ToString(), d.ToString(), At.Top, new Vector2(0, -126 - i * 70), new Vector2(560, 58), menu, nameof(MyMusicMenu.Ride), d.Id(), fontSize: 24);
            // Makes Normal the panel's main button wherever it stands in the list; without Normal
            // in All, the panel would have none.
            if (d == SongDifficulty.Normal) Main(button);
            // Labels are added in the order of SongDifficulties.All, so a label's index is that of
            // its difficulty.
            menu.difficultyLabels.Add(button.Owner.GetComponentInChildren<UIText>()!);
        }
        menu.practiceChoice = sheet.AddComponent<PracticeChoice>();
        // Starts where one more difficulty button would go: with three difficulties that is -126 -
        // 3 * 70 = -336. A longer list pushes the practice buttons down, and the box height of 620
        // has to allow for it.
        PracticeControls.Build(ui, box, menu.practiceChoice, At.Top, new Vector2(0, -126 - SongDifficulties.All.Length * 70), perRow: 2);
        DeviceHint.On(ui.Text(box, "BackHint", "", At.Bottom, new Vector2(0, 18), new Vector2(600, 28), 20, color: new Color(1, 1, 1, 0.7f)), "Escape goes back", "B goes back");
        menu.difficultyPanel = sheet;
    }
}
