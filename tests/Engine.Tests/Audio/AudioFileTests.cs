/*
 * Checks that audio files load as clips with the right samples, rate, channels and pitch, and that
 * broken ones fail with an error naming the file. WAV files are written into a temporary folder
 * and read back through AudioClipLoader, while the Ogg files are fixtures beside the test
 * assembly. Pitch is measured by playing the loaded clip through a mixer and finding the peak of
 * its spectrum.
 */
using System.Buffers.Binary;

namespace BeatRider.Engine.Tests;

public sealed class AudioFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder, and
    /// Dispose removes it after each one.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-audio-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The tolerance of the 8, 16 and 24-bit rows is one step of the format. For 32-bit integers
    /// the limit is the precision of a float, and float samples must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 44100, 1 / 128.0)]
    [InlineData(WavSampleFormat.Pcm16, 2, 44100, 1 / 32768.0)]
    [InlineData(WavSampleFormat.Pcm24, 1, 44100, 1 / 8388608.0)]
    [InlineData(WavSampleFormat.Pcm32, 2, 44100, 1e-7)]
    [InlineData(WavSampleFormat.Float32, 2, 44100, 0)]
    public void A_written_wav_reads_back_with_the_same_samples(WavSampleFormat format, int channels, int rate, double tolerance)
    {
        var random = new Random(3);
        // Values stay within ±0.9, clear of full scale, where integer formats would have to clip.
        var samples = Enumerable.Range(0, 1000 * channels).Select(_ => (float)(random.NextDouble() * 1.8 - 0.9)).ToArray();
        var original = new AudioClip("noise", samples, channels, rate);
        string path = Path.Combine(folder, "noise.wav");

        WavWriter.Write(path, original, format);
        var loaded = AudioClipLoader.Load(path);

        Assert.Equal("noise", loaded.Name);
        Assert.Equal(channels, loaded.Channels);
        Assert.Equal(rate, loaded.SampleRate);
        Assert.Equal(original.FrameCount, loaded.FrameCount);
        for (int i = 0; i < samples.Length; i++)
            Assert.True(Math.Abs(samples[i] - loaded.Samples[i]) <= tolerance + 1e-9, $"sample {i}: {samples[i]} read as {loaded.Samples[i]}");
    }

    [Fact]
    public void A_wav_at_another_rate_is_resampled_to_the_mixer_rate_keeping_length_and_pitch()
    {
        string path = Path.Combine(folder, "low.wav");
        WavWriter.Write(path, Signals.Sine(1000, 0.5f, 0.5, rate: 22050));

        var clip = AudioClipLoader.Load(path);

        // If the file's rate were ignored, the clip would last half as long and sound at 2000 Hz.
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
        Assert.Equal(0.5, clip.LengthSeconds, 3);
        Assert.Equal(1000, DominantFrequency(clip, 0), 0);
    }

    public static TheoryData<string, byte[], string> BrokenWavs()
    {
        var good = new MemoryStream();
        WavWriter.Write(good, Signals.Sine(440, 0.5f, 0.01));
        var bytes = good.ToArray();
        // Cloned so that each header edit stays out of the other cases.
        var nineChannels = (byte[])bytes.Clone();
        // In the plain 44-byte WAV header the channel count is at byte 22 and the bits per sample
        // at byte 34, both 16-bit little-endian.
        BinaryPrimitives.WriteUInt16LittleEndian(nineChannels.AsSpan(22), 9);
        var twelveBits = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(twelveBits.AsSpan(34), 12);
        return new()
        {
            { "truncated", bytes[..(bytes.Length - 101)], "truncated" },
            { "header only", bytes[..12], "no fmt chunk" },
            { "garbage", "RIFF\u0001\u0002garbage bytes"u8.ToArray(), "RIFF/WAVE" },
            { "too many channels", nineChannels, "9 channels" },
            { "12-bit", twelveBits, "12-bit" },
            { "not audio", "hello, this is text"u8.ToArray(), "not a WAV, OGG, MP3 or FLAC file" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void A_broken_file_gives_a_clear_error_naming_the_file_and_the_fault(string name, byte[] content, string reason)
    {
        string path = Path.Combine(folder, name + ".wav");
        File.WriteAllBytes(path, content);

        var e = Assert.Throws<AudioFormatException>(() => AudioClipLoader.Load(path));

        // The closing quote right after the name means the message gives the file name without its
        // extension.
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("tone440-22k-mono.ogg", 1, 440, 440)]
    [InlineData("tones660-1320-stereo.ogg", 2, 660, 1320)]
    public void An_ogg_vorbis_file_decodes_at_the_mixer_rate_with_its_channels_and_tones(string file, int channels, double left, double right)
    {
        var clip = AudioClipLoader.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", file));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
        Assert.Equal(0.5, clip.LengthSeconds, 2);
        Assert.Equal(left, DominantFrequency(clip, 0), 0);
        // The mono row expects 440 Hz here too, since a mono clip is heard on both sides.
        Assert.Equal(right, DominantFrequency(clip, 1), 0);
    }

    [Fact]
    public void A_damaged_ogg_gives_a_clear_error()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440-22k-mono.ogg"));
        // The first 40 bytes stay intact, so the file still begins as an Ogg stream and the fault
        // is met further in. XOR with a nonzero value changes every byte it touches.
        for (int i = 40; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;
        string path = Path.Combine(folder, "damaged.ogg");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<AudioFormatException>(() => AudioClipLoader.Load(path));

        Assert.Contains("'damaged'", e.Message);
    }

    /// <summary>Frequency of the strongest bin, refined by the neighbouring bins (a source's own analysis).</summary>
    static double DominantFrequency(AudioClip clip, int channel)
    {
        var (mixer, voice) = Signals.Playing(clip);
        // Fills the analysis window with sound. A 0.5 s clip has 22050 frames at 44100 Hz, so the
        // tone does not end inside it.
        Signals.Render(mixer, 16384);
        var spectrum = new float[8192];
        voice.GetSpectrumData(spectrum, Math.Min(channel, 1), FftWindow.Hann);
        int k = Signals.PeakIndex(spectrum);
        double a = spectrum[k - 1], b = spectrum[k], c = spectrum[k + 1];
        // Fits a parabola through the peak bin and its neighbours, whose top lies up to half a bin
        // away. Bins are 44100 / 16384 = 2.69 Hz apart: 440 Hz falls at bin 163.47, and bin 163
        // alone would read as 438.7 Hz. The peak must not be the first or last bin, as both
        // neighbours are read.
        double offset = 0.5 * (a - c) / (a - 2 * b + c);
        return (k + offset) * AudioMixer.SampleRate / 16384.0;
    }
}
