/*
 * Calls ResourceLibrary.Load from several threads on a temporary folder of text files, each
 * holding a number that the test's loader parses into a Box. One test makes four loads of the same
 * file overlap and expects a single shared asset; the other spreads loads over many files and
 * expects each to return its own number.
 */
namespace BeatRider.Engine.Tests;

public sealed class ResourceLibraryTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-resources-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Workers_reading_one_file_at_once_all_get_the_one_asset_the_library_keeps()
    {
        const int workers = 4;
        File.WriteAllText(Path.Combine(folder, "song.txt"), "7");
        var library = new ResourceLibrary { ContentRoot = folder };
        using var together = new Barrier(workers); // every worker inside the loader before any returns
        library.AddLoader(".txt", file =>
        {
            // Blocks until four loader calls have arrived, so four separate Boxes are made and the
            // library must settle on one. If it ran the loader only once, this would wait forever.
            together.SignalAndWait();
            return new Box(int.Parse(File.ReadAllText(file)));
        });

        var assets = await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(() => library.Load<Box>("song"))));

        Assert.Single(assets.Append(library.Load<Box>("song")).Distinct());
        Assert.Equal(7, library.Load<Box>("song")?.Value);
    }

    [Fact]
    public void Loads_of_many_files_from_threads_side_by_side_each_get_their_own()
    {
        const int files = 64;
        for (int i = 0; i < files; i++) File.WriteAllText(Path.Combine(folder, $"n{i}.txt"), i.ToString());
        var library = new ResourceLibrary { ContentRoot = folder };
        library.AddLoader(".txt", file => new Box(int.Parse(File.ReadAllText(file))));

        // 256 loads over 64 files, so each file is asked for four times, from up to eight threads.
        var loads = Enumerable.Range(0, files * 4).AsParallel().WithDegreeOfParallelism(8)
            .Select(i => (Path: i % files, Asset: library.Load<Box>($"n{i % files}"))).ToList();

        Assert.All(loads, l => Assert.Equal(l.Path, l.Asset?.Value));
    }

    sealed class Box(int value) // compared by identity
    {
        public int Value => value;
    }
}
