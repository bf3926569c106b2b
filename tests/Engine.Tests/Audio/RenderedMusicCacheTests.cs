/*
 * Loads a small pattern through RenderedMusicCache and checks both the clip returned and the files
 * left on disk. xUnit creates the class anew for each test, so each has its own temporary folder,
 * holding song.json and the cache folder, which Dispose removes. Repeat loads mostly use a new
 * cache object, so that nothing kept in memory can stand in for the file. The log shows which path
 * was taken: it stays empty unless a stored file was damaged or could not be written.
 */
namespace BeatRider.Engine.Tests;

/// <summary>Rendered music kept on disk: found again, rendered anew when the pattern changes, and never trusted when damaged.</summary>
public sealed class RenderedMusicCacheTests : IDisposable
{
    const string Pattern = """{ "title": "Cached", "tempo": 120, "sections": { "a": { "bars": 1, "kick": "x... x...", "bass": "A1 - . C2" } }, "arrangement": ["a"] }""";

    readonly string folder = Directory.CreateTempSubdirectory("beatrider-music-").FullName;
    readonly Log log = new() { WriteToConsole = false };

    string CacheFolder => Path.Combine(folder, "cache");

    string WritePattern(string json)
    {
        // The path is the same each time, so a second call replaces the pattern in place and only
        // its content can tell the two apart.
        var path = Path.Combine(folder, "song.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The folder does not exist until something is stored, and GetFiles would throw on it.
    /// </summary>
    string[] CacheFiles() => Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder) : [];

    /// <summary>
    /// Renders without the cache, as the reference. Comparing exactly relies on the synthesizer
    /// giving the same samples for the same pattern each time.
    /// </summary>
    static float[] Rendered(string json) => Synthesizer.Render(MusicPattern.Parse(json, "song.json")).Clip.Samples.ToArray();

    [Fact]
    public void The_first_load_renders_and_stores_and_the_next_reads_the_same_clip_back()
    {
        var path = WritePattern(Pattern);
        var first = new RenderedMusicCache(CacheFolder, log).Load(path);
        var file = Assert.Single(CacheFiles());
        var written = File.GetLastWriteTimeUtc(file);

        var second = new RenderedMusicCache(CacheFolder, log).Load(path);
        Assert.NotSame(first, second);
        Assert.Equal(Rendered(Pattern), second.Samples.ToArray());
        Assert.Equal(("Cached", 2, AudioMixer.SampleRate), (second.Name, second.Channels, second.SampleRate));
        // An unchanged write time shows that the second load did not store the file again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_changed_pattern_is_rendered_anew_under_another_key()
    {
        var cache = new RenderedMusicCache(CacheFolder, log);
        cache.Load(WritePattern(Pattern));
        var changed = Pattern.Replace("x... x...", "x.x. x...", StringComparison.Ordinal);
        var clip = cache.Load(WritePattern(changed));
        // The file for the earlier pattern is kept beside the new one.
        Assert.Equal(2, CacheFiles().Length);
        Assert.Equal(Rendered(changed), clip.Samples.ToArray());
    }

    public static TheoryData<string> Damages => ["cut short", "a flipped sample bit", "another format", "empty"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_ignored_and_written_again(string damage)
    {
        var path = WritePattern(Pattern);
        new RenderedMusicCache(CacheFolder, log).Load(path);
        var file = Assert.Single(CacheFiles());
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flips one bit and leaves the length as it was, so a check of the size alone would
            // not notice.
            case "a flipped sample bit": bytes[^9] ^= 0x10; break;
            case "another format": bytes[4] = 99; break;
            default: bytes = []; break;
        }
        File.WriteAllBytes(file, bytes);

        var clip = new RenderedMusicCache(CacheFolder, log).Load(path);
        Assert.Equal(Rendered(Pattern), clip.Samples.ToArray());
        Assert.True(log.Contains("is damaged; rendering again"));
        // A fresh log, since the first already holds the line about the damage.
        var later = new Log { WriteToConsole = false };
        new RenderedMusicCache(CacheFolder, later).Load(path);
        Assert.Empty(later.Lines); // the file written again holds

    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_music()
    {
        var path = WritePattern(Pattern);
        // A file already has the folder's name, so the folder cannot be created and storing fails.
        File.WriteAllText(CacheFolder, "a file where the folder should be");
        var clip = new RenderedMusicCache(CacheFolder, log).Load(path);
        Assert.Equal(Rendered(Pattern), clip.Samples.ToArray());
        Assert.True(log.Contains("could not be written"));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a leftover temp folder does no harm */ }
    }
}
