/*
 * Builds the object tree of the main menu in one pass. Build makes the canvas and puts a
 * MainMenuManager on it, then passes that menu to the panel builders, which fill its fields and
 * bind buttons to its methods by name. The main panel and the level-select panel share one parent
 * whose animator slides them; clip paths, state names and object names are plain strings that must
 * agree with each other. The menu's music is decoded on a worker meanwhile and joined at the end
 * of Build. Backdrop also serves the My music scene.
 */
using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// The main menu scene: the backdrop and music, the main panel (new game, load game, levels,
/// exit) beside the level-select panel with its strip of thumbnails, the news panel and its
/// button, the version line, the key pictures, and the scene loader.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>
    /// Width of the canvas in layout units. It is also the slide distance and the offset at which
    /// level select is parked, so the two panels adjoin without a gap or an overlap.
    /// </summary>
    const float Width = 1280;
    /// <summary>
    /// Both the length of the slide clips and the time of their last keys; the two must stay equal
    /// for the hidden panel to switch off just as the movement ends.
    /// </summary>
    const float SlideSeconds = 0.45f;

    public static void Build(Runtime rt, GameOptions options)
    {
        var ui = new Ui(rt);
        var art = ui.Art;
        var content = new GameContent(rt);
        // Decoding the menu's music takes longer than the rest of the build: on a worker beside it.
        var menuMusic = Task.Run(() => content.Music("music/menu"));
        PersistentObjects.Create(rt, options);

        var camera = rt.Create("MainCamera").AddComponent<Camera>();
        camera.Background = new Color(0.05f, 0.03f, 0.14f);
        var music = rt.Create("MenuMusic").AddComponent<AudioSource>();
        music.Loop = true;
        SoundFollowsSettings.Attach(music, SoundKind.Music);

        // Decoded now, while a window opens beside the build: the menu's first frame finds them loaded.
        rt.Resources.LoadAll<Texture>(MainMenuManager.ThumbnailFolder);

        var canvas = ui.Canvas("MenuCanvas", sortOrder: 0);
        Backdrop(ui, canvas);
        var menu = canvas.AddComponent<MainMenuManager>();
        canvas.AddComponent<DropsOpenMyMusic>();

        var panels = ui.Fill(canvas, "Panels");
        // Must be set before MainPanel and LevelSelectPanel run: each copies
        // menu.transitionAnimator into its MenuSelection while building.
        menu.transitionAnimator = panels.AddComponent<Animator>();
        menu.transitionAnimator.Definition = PanelSlide();
        // The worker may still be inside content.Music for the menu track here, so GameContent has
        // to bear two callers at once. Either sound may come back null; ButtonLook then leaves out
        // its event.
        var sounds = new MenuSounds(content.Music("music/menu_move"), content.Music("music/menu_press"));
        var newGame = MainPanel(rt, ui, panels, menu, sounds);
        LevelSelectPanel(rt, ui, panels, menu);
        // Called after LevelSelectPanel, when levelButtonContent, levelButton and practiceChoice
        // are already set on the menu.
        menu.ReadLevelSections();

        menu.buildVersionNo = ui.Text(canvas, "BuildVersion", "", At.BottomRight, new Vector2(-20, 12), new Vector2(400, 30), 20, TextAlign.MiddleRight, new Color(1, 1, 1, 0.6f));
        KeyPictures(ui, art, canvas);
        News(ui, canvas, menu);
        // Scores that could not reach the board before are sent again as the menu opens.
        canvas.AddComponent<SubmissionSender>().notice =
            ui.Text(canvas, "SubmissionNotice", "", At.Bottom, new Vector2(0, 12), new Vector2(800, 30), 20, color: new Color(1, 1, 1, 0.75f));
        // No level is loaded in the menu, so the rider's keys come from a newly made KeyBindings.
        // The music source goes along as well, though it has no clip until the end of Build.
        menu.settingsMenu = SettingsScreen.Build(ui, RiderBindings.LevelKeys(new LevelFile.KeyBindings()), music);
        SceneTransition.Build(ui);

        // The returned New game button is needed only here; with autoplay off no auto player is
        // created at all.
        if (options.Autoplay != AutoplayMode.Off)
            rt.Create("MenuAutoPlayer").AddComponent<MenuAutoPlayer>().newGameButton = newGame;

        // Waits for the worker if it is still decoding. GetResult rethrows the worker's own
        // exception, so a failed decode ends Build here, and Play has to come after the clip is
        // set.
        music.Clip = menuMusic.GetAwaiter().GetResult();
        music.Play();
    }

    sealed record MenuSounds(AudioClip? Move, AudioClip? Press);

    /// <summary>
    /// Lays a full-canvas sky, then a skyline standing on a street along the bottom. It needs only
    /// a Ui and a canvas, which lets MyMusicScene call it for its own canvas.
    /// </summary>
    internal static void Backdrop(Ui ui, SceneObject canvas)
    {
        var art = ui.Art;
        ui.Fill(canvas, "Sky").AddComponent<UIImage>().Sprite = art["background", "sky"];
        var skyline = art["background", "skyline"];
        // Raised by 120, the height of the street strip, so the buildings start at the road's
        // upper edge.
        var city = ui.Rect(canvas, "Skyline", At.Bottom, new Vector2(0, 120), new Vector2(Width, PixelSize(skyline).Y));
        // Sets tiles side by side until the start of the next one reaches Width, so the last may
        // overhang: a picture 500 wide gives tiles at 0, 500 and 1000, ending at 1500. The picture
        // must be wider than zero for the loop to end.
        for (float x = 0; x < Width; x += PixelSize(skyline).X)
            ui.Image(city, "SkylineTile", skyline, At.BottomLeft, new Vector2(x, 0), PixelSize(skyline));
        var road = art["road", "road"];
        var street = ui.Rect(canvas, "Street", At.Bottom, Vector2.Zero, new Vector2(Width, 120));
        // Tiled like the skyline, except that each tile keeps its picture's width and is forced to
        // the strip's height of 120.
        for (float x = 0; x < Width; x += PixelSize(road).X)
            ui.Image(street, "RoadTile", road, At.BottomLeft, new Vector2(x, 0), new Vector2(PixelSize(road).X, 120));
    }

    /// <summary>Rests on the main panel or on level select; each move slides the pair a screen sideways.</summary>
    static AnimatorDefinition PanelSlide()
    {
        // Moves the shared parent a screen to the left. Level select sits at +1280 inside it, so
        // -1280 + 1280 puts that panel at 0, in view, and the main panel at -1280.
        var left = new Vector3(-Width, 0, 0);
        // The empty path means the object holding the animator, here "Panels"; the others name its
        // children. The resting clips keep the panel that is out of view inactive.
        var atMain = new AnimationClip.Builder("MainMenu", 0.1f)
            .Position("", (0, Vector3.Zero)).Active("MainPanel", (0, true)).Active("LevelSelectPanel", (0, false)).Build();
        var atLevels = new AnimationClip.Builder("LevelSelect", 0.1f)
            .Position("", (0, left)).Active("MainPanel", (0, false)).Active("LevelSelectPanel", (0, true)).Build();
        // Both panels are active during the slide, since both are partly in view; the one leaving
        // goes off only at the last key, 0.45 seconds in.
        var toLevels = new AnimationClip.Builder("ToLevelSelect", SlideSeconds)
            .Position("", (0, Vector3.Zero), (SlideSeconds, left))
            .Active("MainPanel", (0, true), (SlideSeconds, false)).Active("LevelSelectPanel", (0, true)).Build();
        var toMain = new AnimationClip.Builder("ToMainMenu", SlideSeconds)
            .Position("", (0, left), (SlideSeconds, Vector3.Zero))
            .Active("MainPanel", (0, true)).Active("LevelSelectPanel", (0, true), (SlideSeconds, false)).Build();
        // Triggers lead only out of the two resting states, and a slide state has a single exit at
        // exitTime 1. A move therefore runs to its end before the opposite one can start.
        return new AnimatorDefinition.Builder()
            .State("MainMenu", atMain).State("ToLevelSelect", toLevels).State("LevelSelect", atLevels).State("ToMainMenu", toMain)
            .Trigger("MoveToLevelSelect").Trigger("MoveToMainMenu")
            .Transition("MainMenu", "ToLevelSelect", trigger: "MoveToLevelSelect").Transition("ToLevelSelect", "LevelSelect", exitTime: 1)
            .Transition("LevelSelect", "ToMainMenu", trigger: "MoveToMainMenu").Transition("ToMainMenu", "MainMenu", exitTime: 1)
            .Default("MainMenu").Build();
    }

    /// <summary>The logo, the riding bike and the four choices, stepped through with Up and Down.</summary>
    static Button MainPanel(Runtime rt, Ui ui, SceneObject panels, MainMenuManager menu, MenuSounds sounds)
    {
        var art = ui.Art;
        var panel = ui.Fill(panels, "MainPanel");
        ui.Image(panel, "Logo", art["title", "logo"], At.Top, new Vector2(0, -40), new Vector2(640, 128)).PreserveAspect = true;

        // The first riding picture also sets the size, at one and a half times its pixels; the
        // animation then swaps sprites inside that same rectangle.
        var rider = ui.Image(panel, "Rider", art["rider", "ride1"], At.BottomLeft, new Vector2(150, 110), PixelSize(art["rider", "ride1"]) * 1.5f);
        var ride = rider.Owner.AddComponent<ImageAnimation>();
        ride.sprites = art.Sequence("rider", "ride");
        ride.spritePerFrame = 8;

        var controller = panel.AddComponent<MenuButtonController>();
        controller.audioSource = panel.AddComponent<AudioSource>();
        SoundFollowsSettings.Attach(controller.audioSource, SoundKind.Effects);
        var box = ui.Panel(panel, "Choices", At.Center, new Vector2(0, -36), new Vector2(380, 450));
        (string Name, string Label, string Method)[] choices =
        [
            ("NewGame", "New game", nameof(MainMenuManager.NewGame)),
            ("LoadGame", "Load game", nameof(MainMenuManager.LoadGame)),
            ("Levels", "Levels", nameof(MainMenuManager.MoveToLevelSelect)),
            ("MyMusic", "My music", nameof(MainMenuManager.OpenMyMusic)),
            ("Settings", "Settings", nameof(MainMenuManager.OpenSettings)),
            ("Exit", "Exit", nameof(MainMenuManager.ExitGame)),
        ];
        // The choices are registered twice: with the button controller by index, and with this
        // selection by their order in its list. Both follow the order of the choices array.
        var selection = panel.AddComponent<MenuSelection>();
        selection.panelAnimator = menu.transitionAnimator;
        // Must match the resting state's name in PanelSlide, as "LevelSelect" must for the other
        // panel's selection.
        selection.shownState = "MainMenu";
        selection.controller = controller;
        // The highest valid index, not the count: six choices give 5, matching ThisIndex values 0
        // to 5.
        controller.MaxIndex = choices.Length - 1;
        // One definition serves the animators of all the choices, so a change to it shows on each
        // of them.
        var look = ButtonLook(sounds);
        for (int i = 0; i < choices.Length; i++)
        {
            // A step of 68 leaves 10 between buttons 58 high. The sixth starts at -26 - 5 * 68 =
            // -366 and takes up 58 more, 424 of the box's 450, so a seventh choice needs a taller
            // box.
            var button = ui.Button(box, choices[i].Name, choices[i].Label, At.Top, new Vector2(0, -26 - i * 68), new Vector2(300, 58));
            var animator = button.Owner.AddComponent<Animator>();
            animator.Definition = look;
            var functions = button.Owner.AddComponent<AnimatorFunctions>();
            functions.Controller = controller;
            functions.disableOnce = i == 0; // the menu opens on the first choice without a sound
            var entry = button.Owner.AddComponent<MenuButton>();
            entry.Controller = controller;
            entry.Animator = animator;
            entry.Sounds = functions;
            entry.ThisIndex = i;
            // The press animation is triggered before the menu's method is called. Both are bound
            // by method name, and nameof makes the compiler catch a renamed method.
            button.OnClick.AddCall(animator, nameof(Animator.SetTrigger), "Pressed");
            button.OnClick.AddCall(menu, choices[i].Method);
            selection.buttons.Add(button);
        }
        // This is New game only because that entry stands first in choices; reordering the array
        // would change what the auto player receives and which button opens without a sound.
        return selection.buttons[0];
    }

    /// <summary>A menu button grows a little while selected and sounds as the selection reaches it and as it is taken.</summary>
    static AnimatorDefinition ButtonLook(MenuSounds sounds)
    {
        var normal = new AnimationClip.Builder("Normal", 0.1f).Scale("", (0, Vector3.One)).Build();
        // Left as a builder, like pressed below, so that a sound event can still be added before
        // Build. The scale overshoots to 1.08 at 0.1 seconds and settles at 1.05.
        var selected = new AnimationClip.Builder("Selected", 0.2f).Scale("", (0, Vector3.One), (0.1f, new Vector3(1.08f, 1.08f, 1)), (0.2f, new Vector3(1.05f, 1.05f, 1)));
        var pressed = new AnimationClip.Builder("Pressed", 0.15f).Scale("", (0, new Vector3(0.94f, 0.94f, 1)), (0.15f, new Vector3(1.05f, 1.05f, 1)));
        // The pattern matches only a clip that was found; without one the button still animates,
        // silently. The event sits at time 0, so the sound starts with the movement.
        if (sounds.Move is { } move) selected.Event(0, nameof(AnimatorFunctions.PlaySound), move);
        if (sounds.Press is { } press) pressed.Event(0, nameof(AnimatorFunctions.PlaySound), press);
        // "Selected" is a lasting flag and "Pressed" a one-time trigger accepted in any state.
        // When the press clip has run out, the flag decides whether the button goes on to Selected
        // or to Normal.
        return new AnimatorDefinition.Builder()
            .State("Normal", normal).State("Selected", selected.Build()).State("Pressed", pressed.Build())
            .Bool("Selected").Trigger("Pressed")
            .Transition("Normal", "Selected", ifTrue: "Selected").Transition("Selected", "Normal", ifFalse: "Selected")
            .TransitionFromAny("Pressed", trigger: "Pressed")
            .Transition("Pressed", "Selected", ifTrue: "Selected", exitTime: 1).Transition("Pressed", "Normal", ifFalse: "Selected", exitTime: 1)
            .Default("Normal").Build();
    }

    /// <summary>The strip of level thumbnails (one 400-unit slot each) and the way back; Escape goes back too.</summary>
    static void LevelSelectPanel(Runtime rt, Ui ui, SceneObject panels, MainMenuManager menu)
    {
        var panel = ui.Fill(panels, "LevelSelectPanel");
        // Parked one screen to the right of the main panel; the slide moves the shared parent and
        // leaves this offset alone.
        panel.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(Width, 0);
        ui.Text(panel, "Title", "CHOOSE A LEVEL", At.Top, new Vector2(0, -70), new Vector2(900, 70), 52, color: AccentColor);

        // Counts the level pictures to size the viewport. At least 1 keeps it from having no width
        // when there are none, and the Min below caps it at three slots: seven pictures give 3 *
        // 400 = 1200, and the rest is reached by scrolling.
        int levels = Math.Max(1, rt.Resources.LoadAll<Texture>("Levels").Count);
        var viewport = ui.Rect(panel, "Strip", At.Center, new Vector2(0, 20), new Vector2(Math.Min(3, levels) * MainMenuManager.LevelButtonWidth, MainMenuManager.StripHeight + 20));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Direction = LayoutDirection.Horizontal;
        var strip = ui.Rect(viewport, "LevelButtons", At.Left, Vector2.Zero, new Vector2(0, MainMenuManager.StripHeight));
        var layout = strip.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Horizontal;
        // Padding and spacing make each level take exactly one slot: three buttons of 380, two
        // gaps of 20 and 10 at either end come to 1140 + 40 + 20 = 1200. Change these together
        // with the template's width of LevelButtonWidth - 20.
        layout.Padding = new Padding(10, 10, 0, 0);
        layout.Spacing = 20;
        layout.ChildAlignment = TextAlign.MiddleLeft;
        scroll.Content = strip.GetComponent<UIRect>();
        menu.levelButtonContent = scroll.Content!;
        menu.levelButton = LevelButtonTemplate(ui, panel);
        // The strip's buttons are copied on the menu's first frame; the copy code's first making took 26 ms of it.
        rt.PrepareCopies(menu.levelButton);

        var back = ui.Button(panel, "Back", "Back", At.Bottom, new Vector2(0, 150), new Vector2(260, 56), menu, nameof(MainMenuManager.MoveToMainMenu));
        // Escape and the pad's back button call the same menu method as the Back button, so the
        // ways out behave alike.
        var shortcut = panel.AddComponent<KeyShortcut>();
        shortcut.Key = Key.Escape;
        shortcut.PadButton = PadControls.Back;
        shortcut.Action.AddCall(menu, nameof(MainMenuManager.MoveToMainMenu));

        var practice = PracticeButtons(ui, panel, menu);

        var selection = panel.AddComponent<MenuSelection>();
        selection.panelAnimator = menu.transitionAnimator;
        selection.shownState = "LevelSelect";
        // The level buttons do not exist yet while this is built, so the selection is given their
        // parent instead. The fixed buttons are listed by hand, the practice choices before Back.
        selection.buttonsFrom = strip;
        selection.buttons.AddRange(practice);
        selection.buttons.Add(back.GetComponent<Button>()!);
    }

    /// <summary>The practice choice under the strip, in one row.</summary>
    static Button[] PracticeButtons(Ui ui, SceneObject panel, MainMenuManager menu)
    {
        menu.practiceChoice = panel.AddComponent<PracticeChoice>();
        // Placed at 230 from the bottom, clear of the Back button, which starts at 150 and is 56
        // high.
        return PracticeControls.Build(ui, panel, menu.practiceChoice, At.Bottom, new Vector2(0, 230));
    }

    /// <summary>A framed thumbnail with its caption below; the menu copies it once per level.</summary>
    static SceneObject LevelButtonTemplate(Ui ui, SceneObject parent)
    {
        var art = ui.Art;
        var size = new Vector2(MainMenuManager.LevelButtonWidth - 20, MainMenuManager.StripHeight);
        var button = ui.IconButton(parent, "LevelButtonTemplate", art["ui", "button_normal"], At.TopLeft, Vector2.Zero, size);
        // Slicing keeps the frame's 4-pixel border unstretched when the small picture is drawn at
        // thumbnail size.
        button.TargetImage!.SliceBorder = SliceBorder.All(4);
        button.Sprites = new ButtonSprites(art["ui", "button_highlighted"], art["ui", "button_pressed"], art["ui", "button_selected"], art["ui", "button_disabled"]);
        // The picture gives up 60 of the height: 12 above it and 48 below, which is the caption's
        // 40 plus its offset of 8. The best-run band is therefore placed at 48, on the picture's
        // lower edge.
        ui.Rect(button.Owner, "Thumbnail", At.Top, new Vector2(0, -12), new Vector2(size.X - 24, size.Y - 60)).AddComponent<RawImage>();
        ui.Text(button.Owner, "Caption", "", At.Bottom, new Vector2(0, 8), new Vector2(size.X - 24, 40), 26);
        // The level's best run along the thumbnail's foot, on a dark band so it reads over any picture.
        var best = ui.Rect(button.Owner, "Best", At.Bottom, new Vector2(0, 48), new Vector2(size.X - 24, 28));
        best.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0.6f);
        ui.Text(best, "BestText", "", At.Center, Vector2.Zero, new Vector2(size.X - 36, 28), 20, color: new Color(1, 0.8f, 0.3f));
        // Built hidden and with empty text, so a level without a best run shows no empty band; the
        // practice band starts the same way.
        best.SetActive(false);
        // Where a practice of the level starts, along the thumbnail's top, while one is chosen.
        var from = ui.Rect(button.Owner, "PracticeFrom", At.Top, new Vector2(0, -12), new Vector2(size.X - 24, 28));
        from.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0.6f);
        ui.Text(from, "PracticeFromText", "", At.Center, Vector2.Zero, new Vector2(size.X - 36, 28), 20, color: new Color(0.4f, 0.9f, 1f));
        from.SetActive(false);
        // The template stays inactive because it is only the source of the copies and must not
        // appear on the panel itself.
        button.Owner.SetActive(false);
        return button.Owner;
    }

    /// <summary>Pictures of the menu keys that show themselves held, with what they do; the pad's buttons after a pad press.</summary>
    static void KeyPictures(Ui ui, GameArt art, SceneObject canvas)
    {
        var row = ui.Rect(canvas, "KeyPictures", At.BottomLeft, new Vector2(20, 12), new Vector2(600, 40));
        (string Frame, Key Key, string PadFrame, PadButton Pad, float X)[] keys =
            [("key_up", Key.Up, "pad_up", PadButton.Up, 0), ("key_down", Key.Down, "pad_down", PadButton.Down, 44), ("key_enter", Key.Enter, "pad_a", PadButton.A, 240)];
        // The X values pack the row by hand: pictures are 40 wide, so the second starts at 44, and
        // each hint begins 8 after the picture before it (84 to 92, 280 to 288).
        foreach (var (frame, key, padFrame, pad, x) in keys)
        {
            var image = ui.Image(row, "Key" + key, art["menu", frame], At.Left, new Vector2(x, 0), new Vector2(40, 40));
            var look = image.Owner.AddComponent<ButtonController>();
            look.defaultImage = art["menu", frame];
            // The held picture is found by suffix, "key_up" giving "key_up_pressed". A new entry
            // in keys needs four pictures in the "menu" art: plain and pressed, for the key and
            // for the pad.
            look.pressedImage = art["menu", frame + "_pressed"];
            look.keyToPress = key;
            look.padImage = art["menu", padFrame];
            look.padPressedImage = art["menu", padFrame + "_pressed"];
            look.padButton = pad;
        }
        ui.Text(row, "ChooseHint", "choose", At.Left, new Vector2(92, 0), new Vector2(140, 40), 22, TextAlign.MiddleLeft);
        ui.Text(row, "ConfirmHint", "confirm", At.Left, new Vector2(288, 0), new Vector2(140, 40), 22, TextAlign.MiddleLeft);
    }

    /// <summary>The news button and panel: text, picture and a link to open; the panel covers the menu while open.</summary>
    static void News(Ui ui, SceneObject canvas, MainMenuManager menu)
    {
        var holder = ui.Fill(canvas, "Announcement");
        var animator = holder.AddComponent<Animator>();
        // Runs the panel's clips on unscaled time, so a changed game time scale does not slow or
        // stop them.
        animator.UnscaledTime = true;
        // Paths start at the "Announcement" object that holds the animator, so the names
        // AnnouncementUI, Sheet and Box given further down must stay as written here.
        var idle = new AnimationClip.Builder("announcement_Idle", 0.1f).Active("AnnouncementUI/Sheet", (0, false)).Build();
        var open = new AnimationClip.Builder("announcement_Open", 0.25f).Active("AnnouncementUI/Sheet", (0, true))
            .Scale("AnnouncementUI/Sheet/Box", (0, new Vector3(0.85f, 0.85f, 1)), (0.25f, Vector3.One)).Build();
        // Both triggers work from any state, so Close also takes effect while the opening clip is
        // still growing the box.
        animator.Definition = new AnimatorDefinition.Builder()
            .State("announcement_Idle", idle).State("announcement_Open", open).Trigger("Open").Trigger("Close")
            .TransitionFromAny("announcement_Open", trigger: "Open").TransitionFromAny("announcement_Idle", trigger: "Close")
            .Default("announcement_Idle").Build();
        menu.announcementAnimator = animator;

        var panel = ui.Fill(holder, "AnnouncementUI");
        var sheet = ui.Fill(panel, "Sheet", new Color(0, 0, 0, 0.6f));
        var box = ui.Panel(sheet, "Box", At.Center, Vector2.Zero, new Vector2(820, 520));
        ui.Text(box, "Title", "NEWS", At.Top, new Vector2(0, -22), new Vector2(600, 56), 44, color: AccentColor);
        menu.announcementImage = ui.Rect(box, "Picture", At.TopLeft, new Vector2(30, -90), new Vector2(320, 320)).AddComponent<RawImage>();
        menu.announcementText = ui.Text(box, "Text", "", At.TopRight, new Vector2(-30, -90), new Vector2(420, 320), 26, TextAlign.UpperLeft);
        ui.Button(box, "OpenLink", "Open link", At.Bottom, new Vector2(-140, 26), new Vector2(240, 56), menu, nameof(MainMenuManager.OpenAnnouncementLink));
        Main(ui.Button(box, "CloseNews", "Close", At.Bottom, new Vector2(140, 26), new Vector2(240, 56), animator, nameof(Animator.SetTrigger), "Close"));
        // Placed on the sheet, which the idle clip switches off, so the shortcut is inactive
        // together with the closed panel.
        var escape = sheet.AddComponent<KeyShortcut>();
        escape.Key = Key.Escape;
        escape.PadButton = PadControls.Back;
        escape.Action.AddCall(animator, nameof(Animator.SetTrigger), "Close");
        // The outer object has its own switch beside the sheet's: the animator turns only the
        // sheet on and off, and nothing shows until this parent is active too.
        panel.SetActive(false);
        menu.announcementUI = panel;

        // A click first triggers the opening clip on the animator and then tells the menu through
        // NewsOpened.
        var news = ui.Button(canvas, "NewsButton", "News", At.TopRight, new Vector2(-24, -24), new Vector2(200, 56), animator, nameof(Animator.SetTrigger), "Open");
        news.OnClick.AddCall(menu, nameof(MainMenuManager.NewsOpened));
        menu.newsLabel = news.Owner.GetComponentInChildren<UIText>();
        // Starts hidden; the menu gets the object itself, not just the button component, so that
        // it can switch it on.
        news.Owner.SetActive(false);
        menu.newsButton = news.Owner;
    }
}
