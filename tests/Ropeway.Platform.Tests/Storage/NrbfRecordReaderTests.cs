/*
 * Tests which byte streams NrbfRecordReader turns into the two progress values and how it reports
 * the rest. Tables of streams, mostly assembled from NrbfBytes pieces, go through one shared
 * reader. Accepted streams must give the values in layout order, broken bytes must raise
 * NrbfRecordException with Damaged, and readable streams holding something else must raise it with
 * WrongType. An I/O failure of the source must pass through unchanged. Two exhaustive tests cut
 * the known progress bytes at each length and replace each byte with each possible value.
 */
using Ropeway.Platform.Storage.Nrbf;
using static Ropeway.Platform.Tests.Storage.NrbfBytes;

namespace Ropeway.Platform.Tests.Storage;

public class NrbfRecordReaderTests
{
    const string Library = PlayerDataStreams.LibraryName;

    /// <summary>
    /// Reader and writer share one layout, whose member order fixes the order of the values:
    /// currentLevel first, then levelUnlocked. The tests also share the instances, so no read may
    /// depend on an earlier one.
    /// </summary>
    static readonly NrbfRecordReader Reader = new(PlayerDataStreams.Layout);
    static readonly NrbfRecordWriter Writer = new(PlayerDataStreams.Layout);

    /// <summary>
    /// The pairs of equal numbers cannot reveal swapped members; the two int.MinValue and
    /// int.MaxValue cases can, and they also use the full range.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Reads_back_what_the_writer_wrote(int currentLevel, int levelUnlocked) =>
        Assert.Equal([currentLevel, levelUnlocked], Reader.Read(Writer.ToBytes([currentLevel, levelUnlocked])));

    /// <summary>
    /// Members are matched by name, not by position: the stream with the other order stores 7 then
    /// 3 and must still give 3, 7. Object and library ids may be any numbers as long as the records
    /// agree with each other, as 5 and 9 do here.
    /// </summary>
    public static TheoryData<string, byte[], int, int> AcceptedStreams => new()
    {
        { "the progress file, as the original serialiser wrote it", PlayerDataStreams.Level3Unlocked7, 3, 7 },
        { "negative values", PlayerDataStreams.LevelMinus1UnlockedMin, -1, int.MinValue },
        { "other object and library ids", Stream(Header(rootId: 5), Library(9, Library), PlayerClass(objectId: 5, libraryId: 9), Ints(3, 7), End), 3, 7 },
        {
            "members listed in the other order",
            Stream(Header(), Library(2, Library),
                Class(1, "PlayerData", 2, ("levelUnlocked", BinaryTypePrimitive, PrimitiveInt32), ("currentLevel", BinaryTypePrimitive, PrimitiveInt32)),
                Ints(7, 3), End),
            3, 7
        },
        {
            "library name spelt without spaces",
            Stream(Header(), Library(2, "Assembly-CSharp,Version=0.0.0.0,Culture=neutral,PublicKeyToken=null"), PlayerClass(), Ints(3, 7), End),
            3, 7
        },
        {
            "an Object-typed member holding a boxed Int32",
            Stream(Header(), Library(2, Library),
                Class(1, "PlayerData", 2, ("currentLevel", BinaryTypeObject, NoPrimitive), ("levelUnlocked", BinaryTypePrimitive, PrimitiveInt32)),
                BoxedInt32(3), I32(7), End),
            3, 7
        },
        { "an old tail behind the end of message", [.. PlayerDataStreams.Level3Unlocked7, 0x07, 0x00, 0x00, 0x00, 0x0B, 0xFF], 3, 7 },
    };

    [Theory]
    [MemberData(nameof(AcceptedStreams))]
    public void Reads_streams_that_hold_the_record(string why, byte[] bytes, int currentLevel, int levelUnlocked)
    {
        // The label is there to name the case in the test results.
        _ = why;
        Assert.Equal([currentLevel, levelUnlocked], Reader.Read(bytes));
    }

    [Fact]
    public void A_shorter_save_over_a_longer_file_still_reads_and_stops_at_the_end_of_message()
    {
        // A save opens the existing file without truncating it, so the old, longer content stays behind.
        using var file = new MemoryStream();
        // The record takes 157 bytes, so 143 of these 300 zero bytes stay behind it after the
        // save.
        file.Write(new byte[300].AsSpan());
        file.Position = 0;
        Writer.Write(file, [4, 9]);

        file.Position = 0;
        int[] values = Reader.Read(file);

        Assert.Equal([4, 9], values);
        Assert.Equal(300, file.Length);
        // The reader must consume exactly the record and leave the position just past the
        // end-of-message byte, at 157, without running on into the old content.
        Assert.Equal(Writer.ByteCount, file.Position);
    }

    /// <summary>
    /// Each stream breaks the format itself. Cutting one byte removes the end-of-message record;
    /// cutting three also takes the upper two bytes of levelUnlocked. The lengths are stored seven
    /// bits per byte, low bits first, so FF FF FF FF 0F sets all 32 bits and gives -1, while 80 80
    /// 80 80 08 sets only the top bit and gives int.MinValue.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedStreams => new()
    {
        { "empty", [] },
        { "random bytes", RandomBytes(seed: 7, count: 64) },
        { "a text file", "{\"currentLevel\":3,\"levelUnlocked\":7}"u8.ToArray() },
        { "no end of message", PlayerDataStreams.Level3Unlocked7[..^1] },
        { "values cut short", PlayerDataStreams.Level3Unlocked7[..^3] },
        { "an unknown format version", Stream(Header(majorVersion: 2), Library(2, Library), PlayerClass(), Ints(3, 7), End) },
        { "a class naming a library that was never defined", Stream(Header(), Library(2, Library), PlayerClass(libraryId: 3), Ints(3, 7), End) },
        { "a root id that names no record", Stream(Header(rootId: 4), Library(2, Library), PlayerClass(), Ints(3, 7), End) },
        { "an unknown record type after the values", Stream(Header(), Library(2, Library), PlayerClass(), Ints(3, 7), [0x7F]) },
        { "a library name whose length is negative", Stream(Header(), [0x0C, .. I32(2), 0xFF, 0xFF, 0xFF, 0xFF, 0x0F], PlayerClass(), Ints(3, 7), End) },
        { "a class name whose length is negative", Stream(Header(), Library(2, Library), [0x05, .. I32(1), 0x80, 0x80, 0x80, 0x80, 0x08], Ints(2), End) },
        { "a length of more than five 7-bit bytes", Stream(Header(), [0x0C, .. I32(2), 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], End) },
    };

    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void Reports_broken_bytes_as_damaged(string why, byte[] bytes)
    {
        _ = why;
        // Assert.Throws wants this exact type, so an end-of-stream or format exception raised on
        // the way must have been turned into a record error.
        var error = Assert.Throws<NrbfRecordException>(() => Reader.Read(bytes));
        Assert.Equal(NrbfRecordFault.Damaged, error.Kind);
        Assert.StartsWith("Damaged data, not a readable PlayerData record: ", error.Message);
    }

    /// <summary>Serves its bytes until a read would reach <c>failAt</c>, then fails as a disk does.</summary>
    sealed class FailingDisk(byte[] bytes, int failAt) : MemoryStream(bytes, writable: false)
    {
        /// <summary>
        /// The check uses the number of bytes asked for, not the number available, so one large
        /// buffered read from the start fails just as a small read across the limit does.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) =>
            Position + count > failAt ? throw new IOException("the disk went away") : base.Read(buffer, offset, count);

        /// <summary>
        /// Goes through the array overload so that span reads meet the same failure check.
        /// </summary>
        public override int Read(Span<byte> buffer)
        {
            var copy = new byte[buffer.Length];
            int read = Read(copy, 0, copy.Length);
            copy.AsSpan(0, read).CopyTo(buffer);
            return read;
        }

        /// <summary>
        /// With failAt 30, the byte at position 29 is still served and the one at position 30
        /// fails.
        /// </summary>
        public override int ReadByte() => Position + 1 > failAt ? throw new IOException("the disk went away") : base.ReadByte();
    }

    [Fact]
    public void A_failing_source_stays_an_io_error_and_is_not_called_damage()
    {
        // Byte 30 lies inside the library name, which starts at offset 23, so the failure hits in
        // the middle of a record. The array has more bytes after it, so running out of data cannot
        // be the cause.
        using var disk = new FailingDisk(PlayerDataStreams.Level3Unlocked7, failAt: 30);
        // The exact type matters here as well: EndOfStreamException derives from IOException and
        // would not pass.
        var error = Assert.Throws<IOException>(() => Reader.Read(disk));
        Assert.Equal("the disk went away", error.Message);
    }

    [Fact]
    public void Every_cut_of_the_progress_file_is_damaged()
    {
        byte[] whole = PlayerDataStreams.Level3Unlocked7;
        // Runs from 0 to one byte short of the whole, so a cut falls inside and between all the
        // records. Even the longest cut, which holds both values and lacks only the end marker,
        // must be refused.
        for (int length = 0; length < whole.Length; length++)
        {
            var error = Assert.Throws<NrbfRecordException>(() => Reader.Read(whole[..length]));
            Assert.True(error.Kind == NrbfRecordFault.Damaged, $"cut at {length}: {error.Kind}");
        }
    }

    [Fact]
    public void Any_single_corrupt_byte_reads_or_fails_as_a_record_error()
    {
        byte[] whole = PlayerDataStreams.Level3Unlocked7;
        for (int at = 0; at < whole.Length; at++)
        {
            // All 256 values are tried, including the one already there, which makes 157 * 256 =
            // 40,192 reads. The result is not checked, because a changed value byte, for instance,
            // still makes a valid record with another number.
            for (int replacement = 0; replacement < 256; replacement++)
            {
                // A new copy for each try keeps the streams one byte away from the valid one and
                // leaves the shared static array unchanged.
                byte[] bytes = [.. whole];
                bytes[at] = (byte)replacement;
                try
                {
                    Reader.Read(bytes);
                }
                catch (NrbfRecordException)
                {
                }
                catch (Exception ex)
                {
                    // This runs in a catch block, outside the try, so the assertion's own
                    // exception is not swallowed. The message gives the position and value needed
                    // to repeat the case.
                    Assert.Fail($"byte {at} set to 0x{replacement:X2} escaped as {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }

    /// <summary>
    /// These streams are readable, so the fault must be WrongType, and the third item is text the
    /// message must contain. Int32, UInt32 and Single all take four bytes, so only the declared
    /// type tells them apart. The Int64 case adds a 0 because its second member takes eight bytes:
    /// 7 and 0 together form the number 7.
    /// </summary>
    public static TheoryData<string, byte[], string> OtherRecords => new()
    {
        { "another class", Stream(Header(), Library(2, Library), PlayerClass(className: "GameConfig"), Ints(3, 7), End), "found class GameConfig" },
        { "the class inside a namespace", Stream(Header(), Library(2, Library), PlayerClass(className: "Ropeway.PlayerData"), Ints(3, 7), End), "found class Ropeway.PlayerData" },
        {
            "another version of the library",
            Stream(Header(), Library(2, "Assembly-CSharp, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"), PlayerClass(), Ints(3, 7), End),
            "Version=1.0.0.0"
        },
        {
            "another library",
            Stream(Header(), Library(2, "Assembly-CSharp-firstpass, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"), PlayerClass(), Ints(3, 7), End),
            "Assembly-CSharp-firstpass"
        },
        { "a class of the runtime's own library", Stream(Header(), SystemPlayerClass(), Ints(3, 7), End), "mscorlib" },
        {
            "an extra member",
            Stream(Header(), Library(2, Library),
                Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("levelUnlocked", BinaryTypePrimitive, PrimitiveInt32), ("stars", BinaryTypePrimitive, PrimitiveInt32)),
                Ints(3, 7, 1), End),
            "stars"
        },
        { "a missing member", Stream(Header(), Library(2, Library), Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32)), Ints(3), End), "expected (currentLevel, levelUnlocked)" },
        {
            "a renamed member",
            Stream(Header(), Library(2, Library),
                Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("levelUnlock", BinaryTypePrimitive, PrimitiveInt32)),
                Ints(3, 7), End),
            "(currentLevel, levelUnlock)"
        },
        { "a UInt32 member", Stream(Header(), Library(2, Library), TwoMembers(PrimitiveUInt32), Ints(3, 7), End), "holds a UInt32 value" },
        { "a Single member", Stream(Header(), Library(2, Library), TwoMembers(PrimitiveSingle), Ints(3, 7), End), "holds a Single value" },
        { "an Int64 member", Stream(Header(), Library(2, Library), TwoMembers(PrimitiveInt64), Ints(3, 7, 0), End), "holds a Int64 value" },
        {
            "a string member",
            Stream(Header(), Library(2, Library),
                Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("levelUnlocked", BinaryTypeString, NoPrimitive)),
                Ints(3), StringObject(3, "7"), End),
            "holds a String value"
        },
        {
            // Read as an integer this would come back as 0 and pass for a fresh record.
            "a null member",
            Stream(Header(), Library(2, Library),
                Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("levelUnlocked", BinaryTypeObject, NoPrimitive)),
                Ints(3), ObjectNull, End),
            "levelUnlocked of PlayerData holds null"
        },
        { "a string at the root", Stream(Header(), StringObject(1, "PlayerData"), End), "found a String value" },
        { "an int array at the root", Stream(Header(), Int32Array(1, 3, 7), End), "found an array" },
        { "a second object beside the record", Stream(Header(), Library(2, Library), PlayerClass(), Ints(3, 7), StringObject(5, "extra"), End), "holds 2 objects" },
        { "a class without member types", Stream(Header(), Library(2, Library), UntypedPlayerClass(), Ints(3, 7), End), "records of a kind not read here" },
    };

    [Theory]
    [MemberData(nameof(OtherRecords))]
    public void Reports_a_well_formed_stream_of_something_else_as_wrong_type(string why, byte[] bytes, string reason)
    {
        _ = why;
        var error = Assert.Throws<NrbfRecordException>(() => Reader.Read(bytes));
        Assert.Equal(NrbfRecordFault.WrongType, error.Kind);
        Assert.StartsWith("Wrong type: ", error.Message);
        // Checking the reason as well keeps a stream from passing because it was refused for some
        // other difference.
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Names_quoted_from_the_file_are_escaped_and_cut_short()
    {
        // The member name holds a real line break and a real escape character, which could garble
        // a log or terminal if quoted raw.
        var garbledMember = Stream(Header(), Library(2, Library),
            Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("level\nUnlocked\u001b[2J", BinaryTypePrimitive, PrimitiveInt32)),
            Ints(3, 7), End);
        var longClass = Stream(Header(), Library(2, Library), PlayerClass(className: new string('Q', 120)), Ints(3, 7), End);

        var member = Assert.Throws<NrbfRecordException>(() => Reader.Read(garbledMember));
        var cls = Assert.Throws<NrbfRecordException>(() => Reader.Read(longClass));

        // The doubled backslashes mean that the message must hold a visible backslash followed by
        // n or u001b, not the control characters.
        Assert.Contains("level\\nUnlocked\\u001b[2J", member.Message);
        Assert.DoesNotContain('\u001b', member.Message);
        Assert.Contains("found class QQQ", cls.Message);
        // The class name has 120 letters, and a run of 100 must not appear, so the quote has to be
        // shortened somewhere below that.
        Assert.DoesNotContain(new string('Q', 100), cls.Message);
    }

    /// <summary>
    /// Only the second member's type varies. The caller must supply value bytes of the matching
    /// size, or the stream would be damaged rather than of the wrong type.
    /// </summary>
    static byte[] TwoMembers(byte levelUnlockedType) =>
        Class(1, "PlayerData", 2, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("levelUnlocked", BinaryTypePrimitive, levelUnlockedType));

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
