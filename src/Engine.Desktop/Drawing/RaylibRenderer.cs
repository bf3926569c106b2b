using System.Numerics;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Draws a frame into the window: the main camera's background, the sprites in drawing order,
/// then the user interface on top (a UI that hides the whole window leaves out what is under it).
/// A failure while drawing is logged (once per message) and
/// the frame is still presented.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    readonly Log log;
    readonly TextureCache textures = new();
    readonly QuadBatch batch = new();
    readonly FlashShader flash;
    readonly SpriteDrawer sprites;
    readonly FontCache fonts;
    readonly UiDrawer ui;
    readonly TextWarmup textWarmup;
    readonly DebugOverlayDrawer debugOverlay = new();
    Camera? camera;
    bool sceneChanged;
    string? lastFailure;
    string? capturePath;

    /// <param name="fontsFolder">the folder with the game's font files (content/fonts).</param>
    public RaylibRenderer(Runtime runtime, string? fontsFolder)
    {
        log = runtime.Log;
        flash = new FlashShader(log);
        sprites = new SpriteDrawer(textures, flash, batch);
        fonts = new FontCache(fontsFolder, log);
        ui = new UiDrawer(textures, new TextDrawer(fonts, batch), batch);
        textWarmup = new TextWarmup(fonts);
        textWarmup.Plan(runtime); // the first scene was built before the window opened
        runtime.Scenes.SceneLoaded += _ =>
        {
            sceneChanged = true;
            textWarmup.Plan(runtime);
        };
    }

    /// <summary>Draws the debug overlay's lines (layout guides) over the sprites; off in the game's own picture.</summary>
    public bool ShowDebugOverlay { get; set; }

    /// <summary>What the last frame drew, and how long its GL part took.</summary>
    public DrawnFrame LastFrame => batch.Last;

    /// <summary>Textures currently on the GPU.</summary>
    public int UploadedTextureCount => textures.Count;

    /// <summary>Set by a frame that took the screenshot asked for with <see cref="CaptureNextFrame"/>.</summary>
    public bool? LastCaptureSaved { get; private set; }

    /// <summary>The next drawn frame is also written to a PNG file, after drawing and before it is shown.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    public void Render(Runtime runtime)
    {
        var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        batch.BeginFrame(windowSize);
        try
        {
            DrawScene(runtime, windowSize);
        }
        catch (Exception e)
        {
            if (e.Message != lastFailure) log.Exception("drawing the frame failed", e);
            lastFailure = e.Message;
        }
        finally
        {
            if (capturePath is { } path)
            {
                LastCaptureSaved = Screenshot.SaveBackBuffer(path, log);
                capturePath = null;
            }
            batch.Present();
        }
        textures.EndFrame(sweepUnused: sceneChanged);
        sceneChanged = false;
    }

    void DrawScene(Runtime runtime, Vector2 windowSize)
    {
        // Before anything is drawn: an atlas page written now waits for no queued drawing.
        textWarmup.Step();
        var main = MainCamera(runtime);
        // Under a UI that hides the whole window nothing shows: no clear, no sprites.
        bool hidden = ui.Collect(runtime.UI, windowSize);
        if (!hidden) batch.Clear(RaylibColors.From(main?.Background ?? Color.Black));
        if (main is not null && !hidden)
        {
            var at = main.Transform.Position;
            var view = new ScreenView(windowSize, new Vector2(at.X, at.Y), main.OrthographicSize);
            sprites.Draw(runtime.Drawables.Sorted(), view);
            if (ShowDebugOverlay) debugOverlay.Draw(runtime, view);
        }
        ui.Draw(runtime.UI, windowSize);
    }

    /// <summary>The first active camera, kept while it stays active so that no frame searches the scene.</summary>
    Camera? MainCamera(Runtime runtime)
    {
        if (camera is null || !camera.IsActiveAndEnabled) camera = Camera.Main(runtime);
        return camera;
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
        flash.Dispose();
    }
}
