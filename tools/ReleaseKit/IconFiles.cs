using System.Buffers.Binary;
using System.Text;

namespace BeatRider.Tools.ReleaseKit;

/// <summary>Icon containers holding PNG pictures as they are, which both systems read since long ago.</summary>
static class IconFiles
{
    /// <summary>A Windows icon: a directory of entries up to 256 pixels (0 in a size byte means 256).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var entries = pngs.Where(p => p.Key <= 256).OrderBy(p => p.Key).ToArray();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)entries.Length);
        int offset = 6 + 16 * entries.Length;
        foreach (var (size, png) in entries)
        {
            w.Write((byte)(size % 256));
            w.Write((byte)(size % 256));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in entries) w.Write(png);
        return file.ToArray();
    }

    /// <summary>A macOS icon family: big-endian lengths, one four-letter type per size.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var types = new Dictionary<int, string> { [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09" };
        using var file = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        file.Write("icns"u8);
        file.Write(length); // the whole file's length, filled in below
        foreach (var (size, png) in pngs.OrderBy(p => p.Key))
        {
            if (!types.TryGetValue(size, out var type)) continue;
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + png.Length);
            file.Write(length);
            file.Write(png);
        }
        var bytes = file.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
