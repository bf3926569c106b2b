/*
 * Writes a content folder holding one level file with a tempo out of range, loads that level
 * headlessly and checks that an error screen stands in its place, giving the file path, the value
 * and the permitted range. The same run then walks from that screen to the menu scene, once for
 * each row of device and button.
 */
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class ErrorSceneTests
{
    [Theory]
    [InlineData(OneDeviceTests.Device.Mouse, "Take")]
    [InlineData(OneDeviceTests.Device.Keys, "Take")]
    [InlineData(OneDeviceTests.Device.Pad, "Take")]
    [InlineData(OneDeviceTests.Device.Pad, "Back")]
    public void A_broken_level_shows_the_error_screen_and_back_leads_to_the_first_scene(OneDeviceTests.Device device, string how)
    {
        var content = Directory.CreateTempSubdirectory("beatrider-broken-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, GameContent.LevelFolder));
            var level = Path.Combine(content, GameContent.LevelFolder, "level1.json");
            // The replacement works on exact text. If the shipped level no longer spells its tempo
            // this way, the copy stays valid and no error screen appears.
            File.WriteAllText(level, File.ReadAllText(Path.Combine(LevelRun.ContentRoot, GameContent.LevelFolder, "level1.json")).Replace("\"tempo\": 120", "\"tempo\": 10000"));
            var scenes = GameScenes.AddLevels(new SceneList().Add("Menu", rt => rt.Create("Menu")), new GameOptions());
            var runtime = new Runtime(scenes);
            runtime.Log.WriteToConsole = false;
            GameScenes.PrepareContent(runtime, content);
            var host = new HeadlessHost(runtime);

            runtime.Scenes.LoadNow("Level1");
            host.Step(60);

            var message = runtime.FindByName(ErrorScene.MessageText)!.GetComponent<UIText>()!.Text;
            Assert.Equal($"{level}: tempo: 10000 is outside 30 to 300 beats per minute", message);
            // No game manager may be left over from the level that failed to build.
            Assert.Null(runtime.FindByName("GameManager"));
            // The error itself, and one line per missing art sheet of the screen (this content folder has none).
            Assert.Single(runtime.Log.Lines, l => l.Text.Contains("could not be built", StringComparison.Ordinal));
            // Sixty more frames must add no line, so a fault repeated each frame would show up
            // here.
            int lines = runtime.Log.Lines.Count;
            host.Step(60);
            Assert.Equal(lines, runtime.Log.Lines.Count);

            OneDeviceTests.Walk(host, device, $"{how} {ErrorScene.BackButton} | Shown Menu");
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
