using BeatRider.Engine;
using BeatRider.Tools.ArtPreview;

// Renders every sheet in an art folder to PNG (frames in file order on a checkerboard) and one
// mock-up of the riding scene, so the art can be judged as a player would see it.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: ArtPreview ART_FOLDER OUT_FOLDER [SCALE]");
    return 2;
}
var (artFolder, outFolder) = (args[0], args[1]);
int scale = args.Length > 2 ? int.Parse(args[2]) : 4;
Directory.CreateDirectory(outFolder);

var sheets = new Dictionary<string, SpriteSheet>();
foreach (var file in Directory.EnumerateFiles(artFolder, "*.art").Order())
{
    try
    {
        var sheet = PixelArt.Load(file);
        sheets[sheet.Name] = sheet;
        var output = Path.Combine(outFolder, sheet.Name + ".png");
        SheetPreview.Render(sheet).Scaled(scale).Save(output);
        Console.WriteLine($"{output}: {string.Join(", ", sheet.Frames.Select(f => $"{f.Name} {f.Rect.W}x{f.Rect.H}"))}");
    }
    catch (ArtFormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}
if (ScenePreview.CanRender(sheets))
{
    var output = Path.Combine(outFolder, "scene.png");
    ScenePreview.Render(sheets).Scaled(scale).Save(output);
    Console.WriteLine(output);
}
return 0;
