/*
 * Checks the bytes NrbfRecordWriter produces against the hand-written streams in
 * PlayerDataStreams, and how it treats the target stream and its input. Comparing with fixed bytes
 * catches a mistake that writer and reader share, which a round trip alone would miss.
 */
using Ropeway.Platform.Storage.Nrbf;

namespace Ropeway.Platform.Tests.Storage;

public class NrbfRecordWriterTests
{
    static readonly NrbfRecordWriter Writer = new(PlayerDataStreams.Layout);

    [Fact]
    public void Writes_the_progress_record_byte_for_byte()
    {
        Assert.Equal(PlayerDataStreams.Level3Unlocked7, Writer.ToBytes([3, 7]));
        Assert.Equal(PlayerDataStreams.LevelMinus1UnlockedMin, Writer.ToBytes([-1, int.MinValue]));
        Assert.Equal(PlayerDataStreams.Level3Unlocked7.Length, Writer.ByteCount);
    }

    [Fact]
    public void Writes_into_a_stream_at_its_position_and_leaves_it_open()
    {
        using var stream = new MemoryStream();
        // Leaves the position at 2, so a writer that rewound the stream would overwrite these two
        // bytes.
        stream.Write([0xAA, 0xBB]);

        Writer.Write(stream, [3, 7]);

        Assert.Equal([0xAA, 0xBB, .. PlayerDataStreams.Level3Unlocked7], stream.ToArray());
        Assert.True(stream.CanWrite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Refuses_a_value_count_other_than_the_member_count(int count)
    {
        int[] values = new int[count];
        using var stream = new MemoryStream();

        Assert.Throws<ArgumentException>(() => Writer.ToBytes(values));
        Assert.Throws<ArgumentException>(() => Writer.Write(stream, values));
        // An empty stream shows that the count is checked before anything is written.
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void Long_names_get_a_two_byte_length_counted_in_utf8_bytes()
    {
        // 100 characters, 200 UTF-8 bytes: the length must be 200 (0xC8 0x01), not 100.
        string member = new('é', 100);
        var layout = new Int32RecordLayout("C", PlayerDataStreams.LibraryName, [member]);

        byte[] bytes = new NrbfRecordWriter(layout).ToBytes([42]);

        // header 17, library 1 + 4 + 1 + 70, class record type, object id, "C", member count
        const int memberNameAt = 17 + 76 + 1 + 4 + 2 + 4;
        // The length is stored seven bits at a time: 200 is 1 * 128 + 72, so the first byte is 72
        // with the continuation bit, 0xC8, and the second is 1. The offset works out to 104.
        Assert.Equal([0xC8, 0x01], bytes[memberNameAt..(memberNameAt + 2)]);
        Assert.Equal([42], new NrbfRecordReader(layout).Read(bytes));
    }
}
