using System.Reflection;
using System.Text;

namespace BeatRider.Game;

/// <summary>
/// Writes a <see cref="PlayerData"/> as one MS-NRBF stream, record by record in the fixed
/// layout the record file has always had, so files stay readable by every earlier build.
/// </summary>
public static class PlayerDataWriter
{
    const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;
    const byte PrimitiveMember = 0, StringMember = 1, Int32Type = 8;
    const int RootId = 1, LibraryId = 2;

    /// <summary>The script library's name from the build settings.</summary>
    public static string LibraryName { get; } =
        typeof(PlayerDataWriter).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RecordLibraryName")?.Value ?? "BeatRiderScript";

    /// <summary>The library's display name as the stream carries it.</summary>
    public static string LibraryDisplayName => LibraryName + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] ToBytes(PlayerData data)
    {
        using var memory = new MemoryStream(160);
        Write(memory, data);
        return memory.ToArray();
    }

    public static void Write(Stream stream, PlayerData data)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryDisplayName); // BinaryWriter's strings are UTF-8 with a 7-bit length prefix, as the format wants

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(nameof(PlayerData));
        w.Write(3);
        w.Write(nameof(PlayerData.topScore));
        w.Write(nameof(PlayerData.playerName));
        w.Write(nameof(PlayerData.grade));
        w.Write(PrimitiveMember);
        w.Write(StringMember);
        w.Write(StringMember);
        w.Write(Int32Type);
        w.Write(LibraryId);

        w.Write(data.topScore);
        int nextId = LibraryId + 1;
        WriteText(w, data.playerName, ref nextId);
        WriteText(w, data.grade, ref nextId);
        w.Write(MessageEnd);
    }

    static void WriteText(BinaryWriter w, string? text, ref int nextId)
    {
        if (text is null)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(BinaryObjectString);
        w.Write(nextId++);
        w.Write(text);
    }
}
