/*
 * Feeds damaged copies of real content to the art, music and OGG loaders. Each test takes its
 * originals, passes them through Damage and accepts just two outcomes: a usable result or the
 * loader's own kind of refusal. An exception of another type escapes and fails the test. Damaged
 * art and music go through files in a temporary folder, the sound through a memory stream.
 */
using System.Runtime.CompilerServices;

namespace BeatRider.Engine.Tests;

/// <summary>
/// The shipped art sheets, music patterns and an OGG file, damaged at random from a fixed seed
/// (cut short, bytes changed, invalid UTF-8, random bytes): each load gives a usable asset or a
/// clear refusal, never another exception and never a flood of log lines.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    /// <summary>
    /// Each test adds its own offset to Seed, so its cases do not depend on which tests ran before
    /// it.
    /// </summary>
    const int Seed = 1102, CasesPerFile = 25;

    readonly string root = Directory.CreateTempSubdirectory("beatrider-loader-fuzz-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    static string ContentRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>
    /// Returns a damaged copy and leaves the original untouched, as callers use it again for each
    /// case; it must not be empty. The text in what goes into failure messages. Each call draws
    /// from the shared random sequence, so adding or removing a draw changes all later cases.
    /// </summary>
    static byte[] Damage(byte[] original, Random random, out string what)
    {
        int at = random.Next(original.Length);
        var bytes = (byte[])original.Clone();
        switch (random.Next(4))
        {
            // The cut point is below the length, so at least one byte is lost, and at 0 nothing
            // remains.
            case 0: what = $"cut at {at}"; return bytes[..at];
            case 1:
                // Overwrites one to seven places, which may coincide.
                for (int n = random.Next(1, 8); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                what = "bytes changed";
                return bytes;
            // 0xFF never occurs in UTF-8, and 0xC3 opens a two-byte character. They are inserted,
            // so the original bytes after them are kept but shifted.
            case 2: what = $"invalid UTF-8 at {at}"; return [.. bytes[..at], 0xFF, 0xC3, .. bytes[at..]];
            default:
                var noise = new byte[random.Next(1, 4096)];
                random.NextBytes(noise);
                what = "random bytes";
                return noise;
        }
    }

    [Fact]
    public void Damaged_art_loads_or_counts_as_missing_with_one_line()
    {
        var random = new Random(Seed);
        Directory.CreateDirectory(Path.Combine(root, "art"));
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "art"), "*.art"))
        {
            var original = File.ReadAllBytes(file);
            for (int i = 0; i < CasesPerFile; i++)
            {
                var bytes = Damage(original, random, out var what);
                File.WriteAllBytes(Path.Combine(root, "art", "sheet.art"), bytes);
                var log = new Log { WriteToConsole = false };
                // A new library and log for each case, because the file name is the same every
                // time and an earlier result would otherwise be remembered.
                var library = new ResourceLibrary(log) { ContentRoot = root };
                ArtLoaders.Register(library);

                var sheet = library.Load<SpriteSheet>("art/sheet");

                string context = $"{Path.GetFileName(file)}, {what}";
                if (sheet is null)
                {
                    // A refused sheet must leave exactly one log line naming the file; a sheet
                    // that loads must leave none.
                    Assert.True(log.Lines.Count == 1, context);
                    Assert.Contains("sheet.art", log.Lines[0].Text);
                    Assert.Null(library.Load<SpriteSheet>("art/sheet")); // tried once, reported once
                    Assert.Single(log.Lines);
                }
                else Assert.True(log.Lines.Count == 0, context);
            }
        }
    }

    [Fact]
    public void Damaged_music_patterns_compile_or_are_refused_with_file_and_line()
    {
        var random = new Random(Seed + 1);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "music"), "*.json"))
        {
            var original = File.ReadAllBytes(file);
            for (int i = 0; i < CasesPerFile; i++)
            {
                var bytes = Damage(original, random, out var what);
                var path = Path.Combine(root, "track.json");
                File.WriteAllBytes(path, bytes);
                try
                {
                    var pattern = MusicPattern.Load(path);
                    // Whatever damage does to tempo or bar counts, an accepted pattern may not
                    // exceed 600 seconds.
                    Assert.InRange(pattern.LengthSeconds, 0, 600);
                    // Short ones are rendered too: the synthesizer must take whatever the checks let through.
                    if (pattern.LengthSeconds < 30) Assert.True(Synthesizer.Render(pattern).Clip.FrameCount > 0);
                }
                catch (PatternFormatException e)
                {
                    // The message opens with the bare file name, not the whole path, followed by a
                    // line number.
                    Assert.True(e.Message.StartsWith("track.json, line ", StringComparison.Ordinal), $"{what}: {e.Message}");
                }
            }
        }
    }

    [Fact]
    public void Damaged_ogg_decodes_or_is_refused_as_a_sound_file_fault()
    {
        var random = new Random(Seed + 2);
        var original = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440-22k-mono.ogg"));
        for (int i = 0; i < CasesPerFile * 2; i++)
        {
            var bytes = Damage(original, random, out var what);
            // Done for about half the cases. Without it, changes to the first four bytes would
            // mostly be turned away before decoding begins.
            if (random.Next(2) == 0 && bytes.Length > 4) "OggS"u8.CopyTo(bytes); // past the sniffing, into the decoder
            try
            {
                var clip = AudioClipLoader.Load(new MemoryStream(bytes), "tone");
                // An accepted clip has to come out at the mixer's rate, whatever rate the file
                // had.
                Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
            }
            catch (AudioFormatException e)
            {
                Assert.True(e.Message.Contains("'tone'", StringComparison.Ordinal), $"{what}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The first case is one section of 10,000 * 16 beats, which at 20 a minute lasts 480,000
    /// seconds and breaks the limit by itself. In the second, each section has 160 beats or 480
    /// seconds and is allowed, but two make 960, so only the check on the whole track can refuse
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1, 10_000, 16, 20, "longer than 600 seconds")]
    [InlineData(2, 10, 16, 20, "the track would last longer")]
    public void Patterns_within_every_field_limit_still_cannot_outgrow_memory(int sections, int bars, int beatsPerBar, int tempo, string fault)
    {
        var names = Enumerable.Range(0, sections).Select(i => $"s{i}").ToArray();
        // With two dollar signs, double braces insert values and single ones are plain JSON. The
        // inner strings have one dollar sign, so there it is the doubled brace that stands for a
        // plain one.
        var json = $$"""
            { "tempo": {{tempo}}, "beatsPerBar": {{beatsPerBar}}, "stepsPerBeat": 16,
              "sections": { {{string.Join(", ", names.Select(n => $"\"{n}\": {{ \"bars\": {bars}, \"kick\": \"x\" }}"))}} },
              "arrangement": [{{string.Join(", ", names.Select(n => $"\"{n}\""))}}] }
            """;
        var e = Assert.Throws<PatternFormatException>(() => MusicPattern.Parse(json, "long.json"));
        Assert.Contains(fault, e.Message);
    }
}
