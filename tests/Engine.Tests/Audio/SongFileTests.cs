/*
 * Checks what AudioClipLoader decodes and what AudioFileProbe reports for WAV, FLAC, MP3 and Ogg
 * songs. Most inputs are made during the test by the flac, lame and sox command-line tools, so the
 * tests depend on those; the Ogg files are fixtures beside the test assembly. Tags and several
 * faults are put in by editing file bytes at offsets fixed by the format. Bad files go through
 * SongAnalyser as well, and must raise an AudioFormatException that names the file and the fault.
 * Files are written to a temporary folder that Dispose deletes.
 */
using System.Buffers.Binary;
using System.Text;

namespace BeatRider.Engine.Tests;

/// <summary>The song formats against files made by Debian's own encoders, their tags and lengths, and every kind of bad file.</summary>
public sealed class SongFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-songs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string PathOf(string name) => Path.Combine(folder, name);

    [Theory]
    [InlineData(2, 48000, 16, "-8")]            // the strongest compression: LPC, stereo decorrelation
    [InlineData(2, 44100, 16, "-0")]            // fixed predictors only
    [InlineData(1, 96000, 24, "-5")]
    [InlineData(1, 8000, 16, "--lax")]
    [InlineData(6, 48000, 16, "-5")]
    [InlineData(2, 192000, 24, "--blocksize=1152")]
    public void A_flac_made_by_the_flac_tool_decodes_to_exactly_its_source(int channels, int rate, int bits, string setting)
    {
        // This WAV is both the encoder's input and the reference for the comparison.
        string wav = AudioTools.Tones(PathOf("source.wav"), channels, rate, bits);
        AudioTools.Run("flac", "-s", "-f", setting, wav, "-o", PathOf("song.flac"));

        var fromWav = AudioClipLoader.Load(wav);
        var fromFlac = AudioClipLoader.Load(PathOf("song.flac"));

        // Compared with the loaded WAV and not with the channels argument, since a six-channel
        // file is loaded as two channels.
        Assert.Equal(fromWav.Channels, fromFlac.Channels);
        // Exact float equality is fair here: FLAC is lossless, so both paths start from the same
        // integers and must scale and mix them alike.
        Assert.Equal(fromWav.Samples.ToArray(), fromFlac.Samples.ToArray());
    }

    [Fact]
    public void A_flac_behind_an_id3_tag_is_still_a_flac()
    {
        string wav = AudioTools.Tones(PathOf("source.wav"), 2, 44100, 16);
        AudioTools.Run("flac", "-s", "-f", wav, "-o", PathOf("song.flac"));
        // An ID3v2 header takes ten bytes, and the twenty after it stay zero, so the FLAC data
        // starts at byte 30.
        var tag = new byte[10 + 20];
        "ID3"u8.CopyTo(tag);
        // Byte 3 is the tag's major version, here ID3v2.3.
        tag[3] = 3;
        // The size is spread over bytes 6 to 9 with seven bits in each, and does not count the
        // header. Twenty fits in the last byte, so the other three stay zero.
        tag[9] = 20; // a tag of twenty bytes of padding
        File.WriteAllBytes(PathOf("tagged.flac"), [.. tag, .. File.ReadAllBytes(PathOf("song.flac"))]);

        Assert.Equal(AudioClipLoader.Load(PathOf("song.flac")).Samples.ToArray(), AudioClipLoader.Load(PathOf("tagged.flac")).Samples.ToArray());
        Assert.Equal("flac", AudioFileProbe.Read(PathOf("tagged.flac")).Format);
    }

    [Fact]
    public void A_damaged_flac_frame_is_caught_by_its_checksum()
    {
        string wav = AudioTools.Tones(PathOf("source.wav"), 2, 44100, 16);
        AudioTools.Run("flac", "-s", "-f", wav, "-o", PathOf("song.flac"));
        var bytes = File.ReadAllBytes(PathOf("song.flac"));
        // XOR with one set bit changes the byte whatever its value. Two thirds of the way in, the
        // damage falls in the audio and not in the metadata at the front, so a frame checksum has
        // to notice it.
        bytes[bytes.Length * 2 / 3] ^= 0x10;
        File.WriteAllBytes(PathOf("damaged.flac"), bytes);

        var e = Assert.Throws<AudioFormatException>(() => AudioClipLoader.Load(PathOf("damaged.flac")));

        // The closing quote directly after the name means that the loader's message gives it
        // without its extension, unlike the analyser's messages tested further down.
        Assert.Contains("'damaged'", e.Message);
        Assert.Contains("CRC", e.Message);
    }

    [Fact]
    public void An_mp3_made_by_lame_plays_its_tone_at_its_length()
    {
        string wav = PathOf("tone.wav");
        // Two seconds of a 1000 Hz sine in stereo, lowered by 6 dB.
        AudioTools.Run("sox", "-n", "-r", "44100", "-c", "2", "-b", "16", wav, "synth", "2", "sine", "1000", "gain", "-6");
        AudioTools.Run("lame", "--silent", "-b", "160", wav, PathOf("tone.mp3"));

        var clip = AudioClipLoader.Load(PathOf("tone.mp3"));
        var info = AudioFileProbe.Read(PathOf("tone.mp3"));

        Assert.Equal(("mp3", 44100, 2), (info.Format, info.SampleRate, info.Channels));
        // The last argument is an int, so it means one decimal place: the padding an MP3 encoder
        // adds is tolerated as long as the length still rounds to 2.0.
        Assert.Equal(2.0, info.DurationSeconds, 1);
        Assert.Equal(2.0, clip.LengthSeconds, 1);
        Assert.InRange(ZeroCrossingHz(clip), 990, 1010);
    }

    [Theory]
    [InlineData("tone440-22k-mono.ogg", 22050, 1)]
    [InlineData("tones660-1320-stereo.ogg", 44100, 2)]
    public void An_ogg_is_probed_for_its_rate_channels_and_length(string file, int rate, int channels)
    {
        var info = AudioFileProbe.Read(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", file));

        Assert.Equal(("ogg", rate, channels), (info.Format, info.SampleRate, info.Channels));
        Assert.Equal(0.5, info.DurationSeconds, 2);
    }

    [Fact]
    public void More_than_two_channels_are_all_heard_never_channel_zero_alone()
    {
        // Six channels, the music only on the last: it must reach the analysis and the speakers.
        string wav = PathOf("six.wav");
        AudioTools.Run("sox", "-n", "-r", "48000", "-c", "6", "-b", "16", wav, "synth", "1", "sine", "0", "sine", "0", "sine", "0", "sine", "0", "sine", "0", "sine", "440", "vol", "0.5");

        var clip = AudioClipLoader.Load(wav);

        Assert.Equal(2, clip.Channels);
        // Channel 1 is the right one of the two that remain. The tone was only on the sixth input
        // channel, so finding it here proves that channel was mixed in.
        Assert.InRange(ZeroCrossingHz(clip, channel: 1), 430, 450);
        // The probe reports the channels stored in the file, not the two that the loader delivers.
        Assert.Equal(6, AudioFileProbe.Read(wav).Channels);
    }

    public static TheoryData<string, string?, string?> TaggedFiles() => new()
    {
        { "flac", "Night Drive", "The Riders" },
        { "mp3", "Night Drive", "The Riders" },
        { "mp3v1", "Night Drive", "The Riders" },
        { "wav", "Night Drive", "The Riders" },
        { "untagged.flac", null, null },
    };

    [Theory]
    [MemberData(nameof(TaggedFiles))]
    public void Title_and_artist_come_from_the_files_tags(string kind, string? title, string? artist)
    {
        string wav = PathOf("source.wav");
        AudioTools.Run("sox", "-n", "-r", "44100", "-c", "1", "-b", "16", wav, "synth", "1", "sine", "500");
        // Each arm produces a file and yields its path. The two MP3 arms differ in where the tag
        // lies: ID3v2 in front of the audio, ID3v1 in the last 128 bytes.
        string path = kind switch
        {
            "flac" => Encode("flac", "-s", "-f", $"--tag=TITLE={title}", $"--tag=ARTIST={artist}", wav, "-o", PathOf("tagged.flac")),
            "mp3" => Encode("lame", "--silent", "--id3v2-only", "--tt", title!, "--ta", artist!, wav, PathOf("tagged.mp3")),
            "mp3v1" => Encode("lame", "--silent", "--id3v1-only", "--tt", title!, "--ta", artist!, wav, PathOf("tagged1.mp3")),
            "wav" => WithInfoChunk(wav, title!, artist!),
            _ => Encode("flac", "-s", "-f", wav, "-o", PathOf("untagged.flac")),
        };

        var info = AudioFileProbe.Read(path);

        // The untagged file must give null for both, as an empty string would not equal the
        // expected tuple.
        Assert.Equal((title, artist), (info.Title, info.Artist));
        Assert.Equal(1.0, info.DurationSeconds, 1);
    }

    /// <summary>
    /// Returns the last argument as the path of the result, so callers must put the output file
    /// last.
    /// </summary>
    static string Encode(string tool, params string[] arguments)
    {
        AudioTools.Run(tool, arguments);
        return arguments[^1];
    }

    /// <summary>The WAV with a LIST/INFO chunk after its audio, as tag editors write it.</summary>
    static string WithInfoChunk(string wav, string title, string artist)
    {
        // Builds one RIFF sub-chunk: a four-letter id, a little-endian length, then
        // zero-terminated text padded to an even size. "The Riders" gives 11 bytes with its zero,
        // so the length says 11 while the field takes 8 + 11 + 1 = 20 bytes.
        static byte[] Field(string id, string text)
        {
            var body = Encoding.UTF8.GetBytes(text + "\0");
            var field = new byte[8 + body.Length + (body.Length & 1)];
            Encoding.ASCII.GetBytes(id).CopyTo(field, 0);
            // RIFF lengths leave out the pad byte, so a reader has to skip it by itself.
            BinaryPrimitives.WriteUInt32LittleEndian(field.AsSpan(4), (uint)body.Length);
            body.CopyTo(field, 8);
            return field;
        }
        var info = "INFO"u8.ToArray().Concat(Field("INAM", title)).Concat(Field("IART", artist)).ToArray();
        var chunk = new byte[8 + info.Length];
        "LIST"u8.CopyTo(chunk);
        // The length counts the INFO marker and both fields, but not the eight bytes of the LIST
        // header.
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)info.Length);
        info.CopyTo(chunk, 8);
        var bytes = File.ReadAllBytes(wav).Concat(chunk).ToArray();
        // The RIFF size at offset 4 covers everything after the first eight bytes. Without this
        // update the added chunk would lie beyond the declared end of the file.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        string path = wav.Replace(".wav", "-tagged.wav");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The first string selects the file to make and also forms its name; the second is text that
    /// the error message must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "zero-length", "empty" },
        { "not audio", "not a WAV, OGG, MP3 or FLAC file" },
        { "truncated", "truncated" },
        { "no audio", "holds no audio" },
        { "too long", "too long" },
        { "nine channels", "9 channels" },
        { "silence only", "only silence" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_song_file_is_refused_naming_the_file_and_the_fault(string kind, string fault)
    {
        // The switch expression binds tighter than the plus, so it only picks the extension: "nine
        // channels" becomes nine-channels.wav and "truncated" becomes truncated.flac.
        string path = PathOf(kind.Replace(' ', '-') + kind switch { "truncated" => ".flac", _ => ".wav" });
        switch (kind)
        {
            case "zero-length": File.WriteAllBytes(path, []); break;
            case "not audio": File.WriteAllText(path, "a shopping list, not a song"); break;
            case "truncated":
                AudioTools.Run("flac", "-s", "-f", AudioTools.Tones(PathOf("source.wav"), 2, 44100, 16), "-o", path);
                var whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "no audio": WavWriter.Write(path, new AudioClip("none", [], 1, 44100)); break;
            // 1201 seconds is one second over twenty minutes. The low rate and 8-bit samples keep
            // the file under 10 MB.
            case "too long": WavWriter.Write(path, new AudioClip("long", new float[8000 * 1201], 1, 8000), WavSampleFormat.Pcm8); break;
            case "nine channels":
                WavWriter.Write(path, Signals.Sine(440, 0.5f, 0.09));
                var bytes = File.ReadAllBytes(path);
                // Offset 22 holds the channel count in a WAV header whose fmt chunk comes first.
                // The rest of the header keeps its old values, so the count alone is at fault.
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 9);
                File.WriteAllBytes(path, bytes);
                break;
            case "silence only": WavWriter.Write(path, new AudioClip("quiet", new float[44100 * 3], 1, 44100)); break;
        }

        // ThrowsAny lets a class derived from AudioFormatException pass too.
        var e = Assert.ThrowsAny<AudioFormatException>(() => SongAnalyser.AnalyseFile(path, null, CancellationToken.None));

        Assert.Contains($"'{Path.GetFileName(path)}'", e.Message);
        Assert.Contains(fault, e.Message);
        if (kind is not ("silence only" or "truncated")) // the probe reads headers; a FLAC's frames are checked as they decode
            Assert.Contains(fault, Assert.ThrowsAny<AudioFormatException>(() => AudioFileProbe.Read(path)).Message);
    }

    /// <summary>The frequency of a clean tone from how often its first channel crosses zero.</summary>
    static double ZeroCrossingHz(AudioClip clip, int channel = 0)
    {
        // Only the middle half of the clip is counted, which keeps encoder padding and edges out
        // of the result.
        int crossings = 0, from = clip.FrameCount / 4, to = clip.FrameCount * 3 / 4;
        var s = clip.Samples;
        // Starts one frame late because each frame is compared with the one before it. Samples are
        // interleaved, hence the index of frame times channels plus channel.
        for (int f = from + 1; f < to; f++)
            if ((s[(f - 1) * clip.Channels + channel] < 0) != (s[f * clip.Channels + channel] < 0)) crossings++;
        // A sine crosses zero twice per cycle. For a 2 s tone of 1000 Hz the middle half lasts 1 s
        // and has about 2000 crossings, which gives 1000 Hz.
        return crossings / 2.0 / ((double)(to - from) / clip.SampleRate);
    }
}
