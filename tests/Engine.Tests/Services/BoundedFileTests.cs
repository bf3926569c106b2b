/*
 * Checks that BoundedFile enforces its limit on the bytes it reads, not on the length a file
 * reports, and that ReadAllText drops a UTF-8 byte order mark and refuses malformed text. The
 * device paths need a Unix-like system; the other fixtures are written to a temporary folder that
 * Dispose removes.
 */
namespace BeatRider.Engine.Tests.Services;

public sealed class BoundedFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("beatrider-bounded-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("/dev/zero")] // a length of 0, and no end
    [InlineData("/dev/urandom")]
    [InlineData("one byte over")]
    public void A_file_past_its_limit_is_refused_once_the_limit_is_read(string file)
    {
        if (!file.StartsWith('/'))
        {
            file = Path.Combine(folder, "over.txt");
            File.WriteAllBytes(file, new byte[100_001]);
        }
        var e = Assert.Throws<InvalidDataException>(() => BoundedFile.ReadAllBytes(file, 100_000));
        Assert.Contains("more than 100000 bytes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_at_its_limit_is_read_whole_and_its_text_refused_if_not_utf8()
    {
        var file = Path.Combine(folder, "at.txt");
        // Three mark bytes and the three of "ok " make 6, so 199,994 'x' bytes bring the file to
        // exactly 200,000.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "ok "u8, .. Enumerable.Repeat((byte)'x', 200_000 - 6)]);
        Assert.Equal(200_000, BoundedFile.ReadAllBytes(file, 200_000).Length);
        Assert.StartsWith("ok x", BoundedFile.ReadAllText(file, 200_000), StringComparison.Ordinal);

        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, so the bad byte is at index 2,
        // right after "ok".
        File.WriteAllBytes(file, [.. "ok"u8, 0xC3, 0x28]);
        Assert.Contains("not UTF-8 text (a bad byte at 2)", Assert.Throws<InvalidDataException>(() => BoundedFile.ReadAllText(file, 10)).Message, StringComparison.Ordinal);
    }
}
