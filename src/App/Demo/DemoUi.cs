/*
 * Builds the demo's canvas as a tree of objects laid out in 1280x720 units, and holds the
 * component that reacts to it. Nearly everything is made through Place, which sets the rectangle,
 * and Text, which adds a label. The panel's DemoControls ties them together: Build gives it the
 * music source and two labels, and the buttons and slider call its methods by name. Those
 * references are filled before Build calls SetVolume once to show the starting volume.
 */
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.App.Demo;

/// <summary>The demo's user interface: a title, a picture, a button that counts its clicks and a music volume slider.</summary>
public static class DemoUi
{
    public const string Title = "Beat Rider";
    public static readonly Color TitleColor = Color.White;
    public static readonly Color ButtonColor = Color.FromHex("#E0457B");
    public static readonly Color PanelColor = Color.FromHex("#0B0E1FCC");
    public static readonly Color SliderFillColor = Color.FromHex("#3FD0C9");

    /// <summary>Title text rectangle, pinned to the top centre of the 1280x720 canvas: size and distance from the top.</summary>
    public static readonly Vector2 TitleSize = new(900, 90);
    public const float TitleTop = 24;

    public static void Build(Runtime runtime, Sprite pictureSprite, AudioSource? music)
    {
        var canvasObject = runtime.Create("Canvas");
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        var canvas = canvasObject.AddComponent<UIRect>();
        canvas.FillParent();

        // With anchor and pivot both at the top centre, a negative y moves down from the canvas
        // top. The title fills 24 to 114, and the hint below it starts at 24 + 92 = 116.
        var title = Text(Place(canvasObject, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), TitleSize, new Vector2(0, -TitleTop)), Title, 72, TextAlign.UpperCenter);
        title.Color = TitleColor;
        Text(Place(canvasObject, "Hint", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 40), new Vector2(0, -TitleTop - 92)),
            "Space hops  \u2022  F11 or Alt+Enter toggles fullscreen", 24, TextAlign.UpperCenter).Color = Color.FromHex("#C8CCE8");

        var picture = Place(canvasObject, "Picture", new Vector2(1, 1), new Vector2(1, 1), new Vector2(96, 96), new Vector2(-24, -24)).AddComponent<UIImage>();
        picture.Sprite = pictureSprite;
        picture.PreserveAspect = true;

        BuildAbout(canvasObject);

        var panel = Place(canvasObject, "Panel", new Vector2(1, 0), new Vector2(1, 0), new Vector2(380, 220), new Vector2(-24, 24));
        panel.AddComponent<UIImage>().Color = PanelColor;
        var controls = panel.AddComponent<DemoControls>();
        controls.Music = music;

        // The anchors span the panel's width, so the size's x is a difference: 380 - 32 = 348
        // units wide.
        controls.ClickLabel = Text(Place(panel, "Click Label", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-32, 40), new Vector2(0, -16)),
            "Not clicked yet", 26, TextAlign.UpperLeft);
        var button = Place(panel, "Click Button", new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 56), new Vector2(16, -64));
        button.GetComponent<UIRect>()!.Pivot = new Vector2(0, 1);
        button.AddComponent<UIImage>().Color = ButtonColor;
        button.AddComponent<Button>().OnClick.AddCall(controls, nameof(DemoControls.CountClick));
        var caption = Place(button, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text(caption, "Click me", 28, TextAlign.MiddleCenter);

        // Until the main menu exists, the way from the demo into the game.
        var ride = Place(canvasObject, "Ride Button", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(320, 64), new Vector2(0, 180));
        ride.AddComponent<UIImage>().Color = ButtonColor;
        ride.AddComponent<Button>().OnClick.AddCall(controls, nameof(DemoControls.RideLevelOne));
        Text(Place(ride, "Caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Ride level 1  >", 30, TextAlign.MiddleCenter);

        controls.VolumeLabel = Text(Place(panel, "Volume Label", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-32, 36), new Vector2(0, 60)),
            "", 24, TextAlign.LowerLeft);
        // Place centres the pivot of a stretched rectangle; moving it to the bottom makes y the
        // height of the lower edge. The label then covers 60 to 96 above the panel's bottom,
        // between the slider's top at 52 and the button's lower edge at 220 - 64 - 56 = 100.
        controls.VolumeLabel.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0);
        var slider = BuildSlider(panel);
        // DemoMusic's source starts at 0.8; with no music the slider stands at 1.
        slider.Value = music?.Volume ?? 1;
        slider.OnValueChanged.AddValueCall(controls, nameof(DemoControls.SetVolume));
        // The handler was attached after the starting value was set, so this direct call makes
        // sure the label, empty until now, shows it.
        controls.SetVolume(slider.Value);
    }

    const string AboutText =
        "This window is drawn by the desktop host: sprites through an orthographic camera, then " +
        "this user interface scaled from 1280x720 to the window. The text wraps inside its " +
        "rectangle, and this box is a scroll view: turn the mouse wheel over it or drag it, and " +
        "the lines that leave it are cut at its edges. The music is synthesized from a pattern " +
        "file; the slider sets its volume.";

    /// <summary>A scroll view with a wrapped text taller than it, so clipping shows.</summary>
    static void BuildAbout(SceneObject canvas)
    {
        var viewport = Place(canvas, "About", new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 150), new Vector2(24, -180));
        viewport.AddComponent<UIImage>().Color = PanelColor;
        var view = viewport.AddComponent<ScrollView>();
        var content = Place(viewport, "About Text", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-24, 280), new Vector2(0, -8));
        // The text box is 280 high in a 150 high viewport, which leaves something to scroll. The
        // top pivot makes it hang down from 8 below the viewport's top; Place's centred pivot
        // would push 132 units of it above that edge.
        content.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);
        Text(content, AboutText, 22, TextAlign.UpperLeft).Color = Color.FromHex("#C8CCE8");
        view.Content = content.GetComponent<UIRect>();
    }

    static Slider BuildSlider(SceneObject panel)
    {
        var sliderObject = Place(panel, "Volume Slider", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-32, 28), new Vector2(0, 24));
        sliderObject.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0);
        sliderObject.AddComponent<UIImage>().Color = Color.FromHex("#2A2F55");
        var fill = Place(sliderObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.AddComponent<UIImage>().Color = SliderFillColor;
        // Pinned to the left edge and stretched in height: 16 wide and 28 + 8 = 36 high, so it
        // stands out 4 units above and below the bar.
        var handle = Place(sliderObject, "Handle", new Vector2(0, 0), new Vector2(0, 1), new Vector2(16, 8), Vector2.Zero);
        handle.AddComponent<UIImage>().Color = Color.White;
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<UIRect>();
        slider.HandleRect = handle.GetComponent<UIRect>();
        return slider;
    }

    static SceneObject Place(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var o = parent.Runtime!.Create(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // Equal anchors name one point and the pivot follows it, so the position is the gap from
        // that corner or edge: the picture at (1, 1) with (-24, -24) sits 24 units in from the top
        // right. Separate anchors stretch the rectangle, and the pivot goes to its centre.
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.Size = size;
        rect.AnchoredPosition = position;
        return o;
    }

    static UIText Text(SceneObject o, string text, float size, TextAlign align)
    {
        var label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        return label;
    }
}

/// <summary>What the demo's button and slider do.</summary>
sealed class DemoControls : Component
{
    public UIText? ClickLabel;
    public UIText? VolumeLabel;
    public AudioSource? Music;
    int clicks;

    public void CountClick()
    {
        clicks++;
        if (ClickLabel is not null) ClickLabel.Text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
        Log.Info($"demo: button clicked ({clicks})");
    }

    public void RideLevelOne()
    {
        // Cleared before the load, so a value left from earlier does not reach the level.
        Game.SceneChangeParam.SkipTutorial = false;
        Runtime.Scenes.Load("Level1");
    }

    /// <summary>
    /// Takes a share from 0 to 1: 0.8 shows as 80%. Without music the label still follows the
    /// slider.
    /// </summary>
    public void SetVolume(float volume)
    {
        if (Music is not null) Music.Volume = volume;
        if (VolumeLabel is not null) VolumeLabel.Text = $"Music volume {MathF.Round(volume * 100)}%";
    }
}
