/*
 * Finds MPEG audio frames by parsing four-byte headers and jumping ahead by the length each one
 * implies. Header.TryParse does the decoding of bits for both walks and for the format check in
 * Mp3Stream. Read works on a stream and gives rate, channels and length, returning early when
 * XingFrames finds a declared count. FrameOffsets works on a byte array and gives Mp3MonoDecoder
 * the positions where it cuts its runs. Both walks move one byte on when a header does not fit.
 */
namespace BeatRider.Engine;

/// <summary>
/// Walks an MPEG audio stream from frame header to frame header without decoding: the rate, the
/// channels and the length (from a Xing/Info header when the encoder wrote one), cheaply and in bounded memory.
/// </summary>
readonly record struct Mp3Scan(int SampleRate, int Channels, long Frames, long SampleFrames)
{
    /// <summary>Scans [start, end) of <paramref name="stream"/>; stops once the audio lasts longer than <paramref name="stopAfterSeconds"/>.</summary>
    public static Mp3Scan Read(Stream stream, long start, long end, double stopAfterSeconds)
    {
        // Left undisposed, since disposing it would close the stream that Mp3Stream goes on to
        // use. The stream's position is arbitrary afterwards, so the caller must set it again.
        var buffered = new BufferedStream(stream, 64 * 1024);
        Span<byte> bytes = stackalloc byte[4];
        long at = start, frames = 0, sampleFrames = 0;
        int rate = 0, channels = 0;
        int resyncLeft = 64 * 1024; // garbage tolerated before the first frame or between frames
        // Until a first frame gives the rate there is no time limit. At 44100 Hz and 10 seconds
        // the walk ends after 383 frames, the first count to pass 441000 samples.
        while (at + 4 <= end && (rate == 0 || sampleFrames <= stopAfterSeconds * rate))
        {
            buffered.Position = at;
            if (AudioFormats.ReadUpTo(buffered, bytes) < 4) break;
            // A change of rate counts as a false match, because chance bytes can look like a
            // header.
            if (!Header.TryParse(bytes, out var header) || at + header.Length > end || (rate != 0 && header.SampleRate != rate))
            {
                if (frames > 0 && resyncLeft == 64 * 1024) resyncLeft = 4096; // after the audio, stop soon
                if (--resyncLeft <= 0) break;
                at++;
                continue;
            }
            if (frames == 0)
            {
                rate = header.SampleRate;
                channels = header.Channels;
                // A declared count replaces the walk, so the time limit does not apply: 1000
                // frames of 1152 give 1152000 samples.
                if (XingFrames(buffered, at, header) is long declared)
                    return new Mp3Scan(rate, channels, declared, declared * header.SamplesPerFrame);
            }
            frames++;
            sampleFrames += header.SamplesPerFrame;
            at += header.Length;
        }
        return new Mp3Scan(rate, channels, frames, sampleFrames);
    }

    /// <summary>Where every frame starts, walking header to header through an MP3 held in memory.</summary>
    public static List<long> FrameOffsets(byte[] file, long start, long end, out int samplesPerFrame)
    {
        var offsets = new List<long>();
        // Stands when no frame is found; otherwise the last frame's value is returned.
        samplesPerFrame = 1152;
        int rate = 0;
        for (long at = start; at + 4 <= end;)
        {
            // Offsets must fit an int, and end must lie within the array, or the slice throws.
            if (!Header.TryParse(file.AsSpan((int)at, 4), out var header) || at + header.Length > end || (rate != 0 && header.SampleRate != rate))
            {
                at++;
                continue;
            }
            rate = header.SampleRate;
            samplesPerFrame = header.SamplesPerFrame;
            offsets.Add(at);
            at += header.Length;
        }
        return offsets;
    }

    /// <summary>The frame count of a Xing or Info header in the first frame, when it has one.</summary>
    static long? XingFrames(Stream stream, long frameStart, Header header)
    {
        // The tag follows the four header bytes and the side information, whose size depends on
        // version and channels: 36 bytes into an MPEG-1 stereo frame.
        int sideInfo = header.Mpeg1 ? (header.Channels == 1 ? 17 : 32) : (header.Channels == 1 ? 9 : 17);
        Span<byte> tag = stackalloc byte[12];
        stream.Position = frameStart + 4 + sideInfo;
        if (AudioFormats.ReadUpTo(stream, tag) < 12) return null;
        if (!tag[..4].SequenceEqual("Xing"u8) && !tag[..4].SequenceEqual("Info"u8)) return null;
        // The lowest flag bit tells whether the count field is present.
        if ((tag[7] & 1) == 0) return null;
        // The cast to uint keeps a count with its top bit set from turning negative. Zero becomes
        // null, so Read counts the frames itself.
        long count = (uint)(tag[8] << 24 | tag[9] << 16 | tag[10] << 8 | tag[11]);
        return count > 0 ? count : null;
    }

    public readonly record struct Header(bool Mpeg1, int Layer, int SampleRate, int Channels, int Length, int SamplesPerFrame)
    {
        static readonly int[] Mpeg1Rates = [44100, 48000, 32000];
        /// <summary>
        /// Kilobits per second, by layer minus one and then bitrate index. Column 0 is a filler, as
        /// TryParse refuses that index.
        /// </summary>
        static readonly int[][] Mpeg1Bitrates =
        [
            [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448],
            [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384],
            [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320],
        ];
        static readonly int[][] Mpeg2Bitrates =
        [
            [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256],
            [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
            [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
        ];

        /// <summary>
        /// For example FF FB 90 00 is MPEG-1 layer III, 128 kbps, 44100 Hz, stereo, without
        /// padding: 144 * 128000 / 44100 gives 417 bytes, header included.
        /// </summary>
        public static bool TryParse(ReadOnlySpan<byte> b, out Header header)
        {
            header = default;
            if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
            int version = (b[1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
            int layerBits = (b[1] >> 1) & 3;
            int bitrateIndex = b[2] >> 4, rateIndex = (b[2] >> 2) & 3;
            // Reserved values are refused, as is bitrate index 0 (free format), which gives no
            // bitrate to compute a length from.
            if (version == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
            int layer = 4 - layerBits;
            bool mpeg1 = version == 3;
            // MPEG-2 halves the MPEG-1 rate and 2.5 quarters it: 44100, 22050, 11025.
            int rate = Mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
            int kbps = (mpeg1 ? Mpeg1Bitrates : Mpeg2Bitrates)[layer - 1][bitrateIndex];
            int padding = (b[2] >> 1) & 1;
            int channels = (b[3] >> 6) == 3 ? 1 : 2;
            int samples = layer == 1 ? 384 : layer == 3 && !mpeg1 ? 576 : 1152;
            int length = layer == 1 ? (12 * kbps * 1000 / rate + padding) * 4 : samples / 8 * kbps * 1000 / rate + padding;
            header = new Header(mpeg1, layer, rate, channels, length, samples);
            return length > 4;
        }
    }
}
