/*
 * Checks the player's record file from both sides: the exact bytes PlayerDataWriter produces, and
 * what SaveSystem does when it reads whole, foreign, cut or damaged ones. Each test works in its
 * own temporary data folder, which the path-less SaveSystem calls also use. Many tests write a
 * good record with the writer, patch or cut its bytes at offsets found with IndexOf, and load the
 * result. DyingStream stands between SaveSystem and the disk to break a save at a chosen byte.
 */
using System.Text;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

public sealed class RecordFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees a record left by
    /// another, and Dispose puts the previous folder setting back.
    /// </summary>
    readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The fixtures are read from beside the test binaries, so a new one must be copied to the
    /// build output under the same folders.
    /// </summary>
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Leaderboard", "Fixtures", name);

    [Theory]
    [InlineData(0, "Rider99", "A")]
    [InlineData(-120, "Zz9", null)]
    [InlineData(int.MaxValue, null, "B")]
    [InlineData(7, null, null)]
    [InlineData(1, "Ünïcødé名前", "")]
    public void Records_round_trip(int score, string? name, string? grade)
    {
        SaveSystem.Save(folder.RecordPath, new PlayerData(score, name, grade));
        Assert.Equal(new PlayerData(score, name, grade), SaveSystem.Load(folder.RecordPath));
    }

    [Fact]
    public void A_long_name_gets_a_two_byte_length_and_reads_back()
    {
        var name = new string('x', 300);
        var bytes = PlayerDataWriter.ToBytes(new PlayerData(1, name, "A"));
        // The length stands right before the text. 300 does not fit in seven bits: its low seven
        // are 0x2C, stored as 0xAC with the continuation bit, and 300 >> 7 leaves 0x02.
        int at = IndexOf(bytes, Encoding.UTF8.GetBytes(name)) - 2;
        Assert.Equal([0xAC, 0x02], bytes[at..(at + 2)]); // 300 as a 7-bit variable-length integer
        SaveSystem.Save(folder.RecordPath, new PlayerData(1, name, "A"));
        Assert.Equal(name, SaveSystem.Load(folder.RecordPath).playerName);
    }

    /// <summary>
    /// The expected bytes are built by hand, without the writer, so a mistake shared by writer and
    /// reader cannot pass as it could in a round trip.
    /// </summary>
    [Fact]
    public void Writer_lays_out_the_records_byte_for_byte()
    {
        var expected = new List<byte>();
        void Bytes(params byte[] b) => expected.AddRange(b);
        void Int(int v) => expected.AddRange(BitConverter.GetBytes(v)); // little-endian on every machine we build for
        // Writes the length as a single byte, which matches the variable-length form only below
        // 128 bytes; the 70 characters of the library name stay within that.
        void Text(string s) { expected.Add((byte)Encoding.UTF8.GetByteCount(s)); expected.AddRange(Encoding.UTF8.GetBytes(s)); }

        Bytes(0); Int(1); Int(-1); Int(1); Int(0);
        var library = "BeatRiderScript, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
        Assert.Equal(70, library.Length);
        Bytes(12); Int(2); Text(library);
        Bytes(5); Int(1); Text("PlayerData"); Int(3); Text("topScore"); Text("playerName"); Text("grade");
        Bytes(0, 1, 1); Bytes(8); Int(2);
        Int(1200);
        Bytes(6); Int(3); Text("Rider9");
        Bytes(6); Int(4); Text("B");
        Bytes(11);

        var written = PlayerDataWriter.ToBytes(new PlayerData(1200, "Rider9", "B"));
        Assert.Equal(expected.ToArray(), written);
        Assert.Equal(6, written[IndexOf(written, "Rider9"u8.ToArray()) - 1]);
    }

    /// <summary>
    /// Ids go only to texts that are written. With a name present the grade has id 4, as in the
    /// layout test above; here it moves up to 3.
    /// </summary>
    [Fact]
    public void An_absent_text_is_a_null_record_and_the_next_text_takes_the_first_id()
    {
        var bytes = PlayerDataWriter.ToBytes(new PlayerData(5, null, "C"));
        // After the score: ObjectNull, then the grade as string 3, then the end.
        Assert.Equal([10, 6, 3, 0, 0, 0, 1, (byte)'C', 11], bytes[^9..]);
    }

    [Theory]
    [InlineData("reference-rider99.tovren", 1200, "Rider99", "B")]
    [InlineData("reference-shared-string.tovren", -5, "SameText", "SameText")] // the grade refers back to the name's string
    [InlineData("reference-no-grade.tovren", 0, "NoGrade01", null)]
    public void Files_of_the_reference_serializer_are_read(string file, int score, string name, string? grade) =>
        Assert.Equal(new PlayerData(score, name, grade), SaveSystem.Load(Fixture(file)));

    /// <summary>
    /// Renumbers a valid record. An id that is referred to must change at both places: 40 in the
    /// header and the class record, 9 in the library record and the class's reference to it. A
    /// reader that expected the writer's own numbers would fail here.
    /// </summary>
    [Fact]
    public void Any_valid_identifiers_are_accepted()
    {
        var bytes = PlayerDataWriter.ToBytes(new PlayerData(77, "Rider99", "C"));
        void Int(int at, int value) => BitConverter.GetBytes(value).CopyTo(bytes, at);
        // The trailing 10 is the length of "PlayerData"; it keeps the search from stopping at a
        // similar run of bytes.
        int classRecord = IndexOf(bytes, [5, 1, 0, 0, 0, 10]);
        // Skips the five letters of "grade", the three member type bytes and the one byte after
        // them.
        int libraryRef = IndexOf(bytes, "grade"u8.ToArray()) + 5 + 3 + 1;
        // Four bytes of library id and four of score lie between here and the name's record.
        int firstString = libraryRef + 4 + 4;
        // The name's record is 1 + 4 + 1 + 7 = 13 bytes: marker, id, length and text.
        int secondString = firstString + 1 + 4 + 1 + "Rider99".Length;
        Int(1, 40); // root in the header
        Int(18, 9); // the library
        Int(classRecord + 1, 40);
        Int(libraryRef, 9);
        Int(firstString + 1, 1000);
        Int(secondString + 1, 17);
        // Proves the computed offsets: a wrong one would have put 17 somewhere other than behind
        // the marker of the second string.
        Assert.Equal([6, 17, 0, 0, 0], bytes[secondString..(secondString + 5)]);
        File.WriteAllBytes(folder.RecordPath, bytes);
        Assert.Equal(new PlayerData(77, "Rider99", "C"), SaveSystem.Load(folder.RecordPath));
    }

    [Fact]
    public void Bytes_after_the_end_of_the_message_are_ignored()
    {
        var bytes = PlayerDataWriter.ToBytes(new PlayerData(3, "Rider99", "D"));
        File.WriteAllBytes(folder.RecordPath, [.. bytes, .. "leftover of a longer record"u8.ToArray()]);
        Assert.Equal(new PlayerData(3, "Rider99", "D"), SaveSystem.Load(folder.RecordPath));
    }

    /// <summary>
    /// The whole record is 172 bytes, so the rows keep 86, 0 and 166 of them: a cut in the library
    /// name, an empty file, and a cut in the grade's record.
    /// </summary>
    [Theory]
    [InlineData(0.5)] // inside the class record
    [InlineData(0.0)]
    [InlineData(0.97)]
    public void A_cut_file_raises_a_clear_error_and_stays_untouched(double keep)
    {
        var bytes = PlayerDataWriter.ToBytes(new PlayerData(900, "Rider99", "A"));
        var cut = bytes[..(int)(bytes.Length * keep)];
        File.WriteAllBytes(folder.RecordPath, cut);
        var e = Assert.Throws<RecordFileException>(() => SaveSystem.LoadHighScore());
        Assert.Contains(folder.RecordPath, e.Message);
        // LoadHighScore only reports the fault. Moving a bad file aside is left to LoadOrRecover.
        Assert.Equal(cut, File.ReadAllBytes(folder.RecordPath));
    }

    [Fact]
    public void A_huge_file_is_refused_without_being_read()
    {
        using (var f = File.Create(folder.RecordPath)) f.SetLength(10 * 1024 * 1024);
        Assert.Contains("too long", Assert.Throws<RecordFileException>(() => SaveSystem.LoadHighScore()).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The changed name has the same length, so the rest of the layout stays valid and only the
    /// type name can cause the refusal.
    /// </summary>
    [Fact]
    public void A_record_of_another_type_is_refused()
    {
        var bytes = PlayerDataWriter.ToBytes(new PlayerData(1, "Rider99", "A"));
        int at = IndexOf(bytes, "PlayerData"u8.ToArray());
        "PlayerDatb"u8.ToArray().CopyTo(bytes, at);
        File.WriteAllBytes(folder.RecordPath, bytes);
        Assert.Throws<RecordFileException>(() => SaveSystem.LoadHighScore());
    }

    [Fact]
    public void Without_a_file_the_default_record_is_returned_and_the_path_logged_as_information()
    {
        var log = new Log { WriteToConsole = false };
        Assert.Equal(default, SaveSystem.LoadHighScore(log));
        Assert.True(log.Contains("Save file not found in " + folder.RecordPath, LogLevel.Info));
    }

    /// <summary>
    /// SaveHighScore does not compare scores: 10 replaces 5000. The temporary file beside the
    /// record must be gone after a save.
    /// </summary>
    [Fact]
    public void The_last_save_wins_even_with_a_lower_score_and_a_shorter_stream()
    {
        SaveSystem.SaveHighScore("Rider99", 5000, "A");
        SaveSystem.SaveHighScore("Rider99", 10, "");
        Assert.Equal(new PlayerData(10, "Rider99", ""), SaveSystem.LoadHighScore());
        Assert.False(File.Exists(folder.RecordPath + ".tmp"));
    }

    /// <summary>
    /// Tries each cut from 0 to the full length. The two records share a name but differ in score
    /// and grade, so a mixture such as 2500 with "C" equals neither and fails.
    /// </summary>
    [Fact]
    public void A_save_killed_at_any_byte_leaves_the_old_or_the_new_record()
    {
        var old = new PlayerData(100, "OldName1", "C");
        var next = new PlayerData(2500, "OldName1", "A");
        int length = PlayerDataWriter.ToBytes(next).Length;
        for (int cutAt = 0; cutAt <= length; cutAt++)
        {
            SaveSystem.Save(folder.RecordPath, old);
            // A for loop has one variable for all its rounds, so the lambda captures a copy.
            int limit = cutAt;
            try { SaveSystem.Save(folder.RecordPath, next, s => new DyingStream(s, limit)); }
            catch (IOException) { }
            var found = SaveSystem.Load(folder.RecordPath);
            Assert.True(found == old || found == next, $"cut at byte {cutAt}: {found}");
            Assert.False(File.Exists(folder.RecordPath + ".tmp"));
        }
        // With room for every byte the save goes through.
        SaveSystem.Save(folder.RecordPath, next, s => new DyingStream(s, length));
        Assert.Equal(next, SaveSystem.Load(folder.RecordPath));
    }

    /// <summary>
    /// Unlike LoadHighScore, LoadOrRecover returns the default record instead of throwing, and
    /// keeps the unreadable bytes under a ".damaged" name so that nothing is lost.
    /// </summary>
    [Fact]
    public void An_undecodable_file_is_moved_aside_and_the_game_starts_afresh()
    {
        File.WriteAllBytes(folder.RecordPath, [0, 1, 2, 3]);
        var log = new Log { WriteToConsole = false };
        Assert.Equal(default, SaveSystem.LoadOrRecover(log));
        Assert.False(File.Exists(folder.RecordPath));
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(folder.RecordPath + ".damaged"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("moved to", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the first match, or -1 when there is none, so callers must search for bytes known to
    /// be present.
    /// </summary>
    static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>Takes bytes up to a limit, then fails as a dying process or a full disk would.</summary>
    sealed class DyingStream(Stream inner, int limit) : Stream
    {
        int written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Passes on what still fits before failing, so the cut is exact: with limit 5, 3 bytes
        /// written and 4 more offered, 2 go through and then it throws. A write that ends right at
        /// the limit succeeds.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            int room = Math.Min(count, limit - written);
            inner.Write(buffer, offset, room);
            written += room;
            if (room < count) throw new IOException("the disk went away");
        }
    }
}
