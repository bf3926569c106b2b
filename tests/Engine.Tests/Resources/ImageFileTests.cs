/*
 * Checks that picture files load with exact pixels, that damaged ones are refused with their path,
 * and that ResourceLibrary finds pictures and sheets by name. Fixtures are read from beside this
 * source, while changed or copied files go into a temporary folder. xUnit makes a new instance for
 * each test, so each has its own folder, deleted by Dispose.
 */
using System.Runtime.CompilerServices;

namespace BeatRider.Engine.Tests;

public sealed class ImageFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-art-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Png_keeps_exact_colours_and_alpha_top_row_first()
    {
        var texture = ImageFile.Load(Fixture("rgba-3x2.png"));

        Assert.Equal(("rgba-3x2", 3, 2), (texture.Name, texture.Width, texture.Height));
        Assert.Equal(Color.FromBytes(255, 0, 0), texture.GetPixel(0, 0));
        // Green stays at 255 beside an alpha of 128, so colours are not multiplied by alpha.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), texture.GetPixel(1, 0));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 1));
        Assert.Equal(Color.FromBytes(34, 230, 255, 96), texture.GetPixel(2, 1));
    }

    [Fact]
    public void A_damaged_picture_is_a_data_error_naming_the_file()
    {
        var file = Path.Combine(folder, "cut.png");
        // A PNG's signature and header chunk take 33 bytes, so 40 keep the picture's size but cut
        // into what follows.
        File.WriteAllBytes(file, File.ReadAllBytes(Fixture("rgba-3x2.png"))[..40]);

        var error = Assert.Throws<InvalidDataException>(() => ImageFile.Load(file));

        Assert.StartsWith(file + ": ", error.Message);
    }

    [Fact]
    public void Library_reads_pictures_and_sheets_by_path_without_extension()
    {
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        File.Copy(Fixture("rgba-3x2.png"), Path.Combine(folder, "art", "thumb.png"));
        File.WriteAllText(Path.Combine(folder, "art", "dot.art"), "palette\nw #ffffff\nsize 1 1\nframe dot\nw\n");
        var library = new ResourceLibrary { ContentRoot = folder };
        ArtLoaders.Register(library);

        // A failed load gives null here, which fails the comparison instead of throwing.
        Assert.Equal(3, library.Load<Texture>("art/thumb")?.Width);
        Assert.Equal(Color.White, library.Load<SpriteSheet>("art/dot")?.Texture.GetPixel(0, 0));
    }

    static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);
}
