/*
 * A menu built by hand, with just the objects MainMenuManager is given, shows how thumbnail names
 * turn into level buttons. The Fixture registers the thumbnails, loads scene 0, whose Build wires
 * the manager's fields, and steps one frame so that the manager's start-up runs. A thumbnail's
 * name is read as scene, underscore, caption. The tests then look at the strip's children, the
 * strip's size, the version text and the error log, and the level scenes do no more than note
 * their names in Loaded.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>The menu manager in a scene of its own, with thumbnails registered as the "Levels" folder.</summary>
public class LevelSelectTests
{
    sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public MainMenuManager Menu = null!;
        public readonly List<string> Loaded = new();

        public Fixture(params string[] thumbnails)
        {
            var scenes = new SceneList().Add("Menu", Build);
            foreach (var level in new[] { "Level1", "Level3", "B" }) scenes.Add(level, _ => Loaded.Add(level));
            var rt = new Runtime(scenes);
            rt.Log.WriteToConsole = false;
            rt.Settings = GameSettings.InMemory(new GameSettingsValues { NewsBaseAddress = "" });
            // The thumbnails have to be registered before scene 0 is loaded, since the manager
            // makes its buttons from them during start-up. Each is 2 by 1 pixels at four bytes a
            // pixel, hence the 8 bytes.
            foreach (var name in thumbnails) rt.Resources.Register("Levels/" + name, new Texture(2, 1, new byte[8], name));
            Host = new HeadlessHost(rt);
            rt.Scenes.LoadNow(0);
            Host.Step();
        }

        /// <summary>
        /// Runs as the loader of the scene "Menu", so the manager's fields are all assigned before
        /// the constructor's Step lets it start.
        /// </summary>
        void Build(Runtime rt)
        {
            var status = rt.Create("GameStatus");
            status.Tag = "GameStatus";
            status.AddComponent<GameStatus>();
            var ui = new Ui(rt);
            var canvas = ui.Canvas("Canvas", 0);
            Menu = canvas.AddComponent<MainMenuManager>();
            Menu.transitionAnimator = canvas.AddComponent<Animator>();
            var strip = ui.Rect(canvas, "Strip", Ui.At.TopLeft, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
            strip.AddComponent<LayoutGroup>().Direction = LayoutDirection.Horizontal;
            Menu.levelButtonContent = strip.GetComponent<UIRect>()!;
            // The template is 380 wide, but the tests expect the strip to grow by 400 for each
            // button, which leaves 20 between one and the next. It hangs under the canvas and not
            // under the strip, so Buttons does not count it.
            var template = ui.Rect(canvas, "Template", Ui.At.TopLeft, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(380, 180));
            template.AddComponent<Button>();
            ui.Rect(template, "Picture", Ui.At.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 120)).AddComponent<RawImage>();
            ui.Text(template, "Caption", "", Ui.At.Bottom, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 40));
            template.SetActive(false);
            Menu.levelButton = template;
            Menu.buildVersionNo = ui.Text(canvas, "Version", "", Ui.At.BottomRight, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 40));
            var holder = ui.Rect(canvas, "News", Ui.At.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
            Menu.announcementUI = holder;
            Menu.announcementText = ui.Text(holder, "Text", "", Ui.At.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            Menu.announcementImage = holder.AddComponent<RawImage>();
            Menu.newsButton = ui.Rect(canvas, "NewsButton", Ui.At.TopRight, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            Menu.announcementAnimator = holder.AddComponent<Animator>();
            Menu.announcementAnimator.Definition = new AnimatorDefinition.Builder()
                .State("announcement_Idle", new AnimationClip.Builder("announcement_Idle", 1).Build())
                .State("announcement_Open", new AnimationClip.Builder("announcement_Open", 1).Build()).Default("announcement_Open").Build();
        }

        /// <summary>
        /// The strip's children in their order, which the tests take as the order of the buttons on
        /// the screen.
        /// </summary>
        public List<SceneObject> Buttons => Menu.levelButtonContent.Owner.Children.ToList();

        public string Caption(SceneObject button) => button.GetComponentInChildren<UIText>()!.Text;

        public List<string> Errors => Host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    [Fact]
    public void A_thumbnail_named_scene_caption_makes_a_button_with_its_picture_that_loads_the_scene_without_skipping()
    {
        var f = new Fixture("Level3_Canyon");
        // Set to true first, so that the false after the click shows that the button cleared it.
        SceneChangeParam.For(f.Host.Runtime).SkipTutorial = true;

        var button = Assert.Single(f.Buttons);
        Assert.Equal("Canyon", f.Caption(button));
        Assert.Equal("Level3_Canyon", button.GetComponentInChildren<RawImage>()!.Texture!.Name);
        Assert.Equal(new System.Numerics.Vector2(400, 180), f.Menu.levelButtonContent.Size);

        button.GetComponent<Button>()!.Click();
        // The scene is loaded in the frame after the click, so Loaded is read only after this
        // step.
        f.Host.Step();
        Assert.False(SceneChangeParam.For(f.Host.Runtime).SkipTutorial);
        Assert.Equal(["Level3"], f.Loaded);
    }

    [Fact]
    public void Buttons_follow_the_folders_name_order_and_further_pieces_of_a_name_are_ignored()
    {
        // Registered out of order: by name they run B, Level1, Level3. "B_Bay_night_v2" gives the
        // scene "B" and the caption "Bay", and its last two pieces are dropped. Three buttons at
        // 400 each make the strip 1200 wide.
        var f = new Fixture("Level3_Canyon", "B_Bay_night_v2", "Level1_Neon Run");
        Assert.Equal(["Bay", "Neon Run", "Canyon"], f.Buttons.Select(f.Caption));
        Assert.Equal(1200, f.Menu.levelButtonContent.Size.X);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_empty_folder_gives_no_buttons_and_a_strip_of_width_zero()
    {
        // No thumbnails is no error: the strip still gets its height of 180, and start-up goes on
        // to write the version line.
        var f = new Fixture();
        Assert.Empty(f.Buttons);
        Assert.Equal(new System.Numerics.Vector2(0, 180), f.Menu.levelButtonContent.Size);
        Assert.Equal(MainMenuManager.VersionLine(f.Host.Runtime.App), f.Menu.buildVersionNo.Text);
    }

    [Fact]
    public void A_name_without_an_underscore_stops_the_buttons_there_with_an_error_and_the_rest_of_the_start_up()
    {
        // In name order "A_First" is finished, "Broken" fails after its button was put in the
        // strip but before it got a caption or an action, and "C_Never" is not reached. That no
        // scene "A" exists does not matter, as no button is clicked.
        var f = new Fixture("A_First", "Broken", "C_Never");

        var error = Assert.Single(f.Errors, e => e.Contains("'Broken'", StringComparison.Ordinal));
        Assert.Contains("scene_caption", error);
        Assert.Equal(["First", ""], f.Buttons.Select(f.Caption)); // the broken one has no caption ...
        Assert.Empty(f.Buttons[1].GetComponent<Button>()!.OnClick.Calls); // ... and no action
        // The strip's size and the version line are set only after the last button, so both are
        // still as Build left them.
        Assert.Equal(System.Numerics.Vector2.Zero, f.Menu.levelButtonContent.Size);
        Assert.Equal("", f.Menu.buildVersionNo.Text);
        Assert.True(f.Menu.announcementAnimator.IsInState("announcement_Open"), "the news start-up ran");
    }

    [Theory]
    [InlineData(HostPlatform.Windows, "1.2.0(Windows)")]
    [InlineData(HostPlatform.Linux, "1.2.0(Linux)")]
    [InlineData(HostPlatform.MacOS, "1.2.0(macOS)")]
    public void The_version_line_is_the_version_and_the_platform_with_nothing_between(HostPlatform platform, string line)
    {
        // The version comes from this test assembly, so the expected lines must change along with
        // its version. The platform is passed in, which lets all three cases run on any machine.
        var app = new AppInfo(new Log { WriteToConsole = false }, versionSource: typeof(LevelSelectTests).Assembly, platform: platform);
        Assert.Equal(line, MainMenuManager.VersionLine(app));
    }
}
