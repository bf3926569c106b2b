using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>The screen shown in place of a scene that could not be built: what failed, and the way back.</summary>
public static class ErrorScene
{
    public const string BackButton = "BackButton", QuitButton = "QuitButton", MessageText = "ErrorMessage";

    public static void Build(Runtime rt, SceneBuildFailure failure)
    {
        var ui = new Ui(rt);
        var canvas = ui.Canvas("ErrorCanvas", sortOrder: 100);
        var screen = ui.Fill(canvas, "ErrorScreen", new Color(0.03f, 0.02f, 0.08f, 1));
        var controls = screen.AddComponent<SceneErrorControls>();
        controls.canGoBack = failure.Index != 0 && rt.Scenes.List.Count > 0;

        var panel = ui.Panel(screen, "ErrorPanel", At.Center, new Vector2(0, 30), new Vector2(1000, 460));
        ui.Text(panel, "ErrorTitle", $"\u201c{failure.Scene}\u201d could not be loaded", At.Top, new Vector2(0, -24), new Vector2(920, 60), 40, color: AccentColor);
        // Long paths and messages wrap inside the panel; whatever still does not fit is cut at its edge.
        ui.Text(panel, MessageText, failure.Message, At.Top, new Vector2(0, -100), new Vector2(920, 330), 24, TextAlign.UpperLeft);

        var quit = ui.Button(screen, QuitButton, "Quit", At.Bottom, new Vector2(controls.canGoBack ? 170 : 0, 50), new Vector2(280, 60), controls, nameof(SceneErrorControls.Quit));
        if (!controls.canGoBack)
        {
            Main(quit);
            return;
        }
        var back = ui.Button(screen, BackButton, "Back", At.Bottom, new Vector2(-170, 50), new Vector2(280, 60), controls, nameof(SceneErrorControls.Back));
        Main(back);
    }
}
