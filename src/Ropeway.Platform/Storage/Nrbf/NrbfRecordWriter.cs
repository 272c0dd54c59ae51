using System.Buffers.Binary;

namespace Ropeway.Platform.Storage.Nrbf;

/// <summary>
/// Writes one object of an <see cref="Int32RecordLayout"/> as a binary object-graph stream:
/// stream header, library, class description with member types, the values, end of message.
/// The object is always object 1 and its library is library 2, the ids the progress file has
/// always carried.
/// </summary>
public sealed class NrbfRecordWriter
{
    const byte SerializedStreamHeader = 0;
    const byte ClassWithMembersAndTypes = 5;
    const byte MessageEnd = 11;
    const byte BinaryLibrary = 12;
    const byte BinaryTypePrimitive = 0;
    const byte PrimitiveTypeInt32 = 8;

    const int RootObjectId = 1;
    const int HeaderId = -1;
    const int MajorVersion = 1;
    const int MinorVersion = 0;
    const int LibraryId = 2;

    // Everything before the values depends only on the layout, so it is encoded once.
    readonly byte[] _preamble;
    readonly int _memberCount;

    public NrbfRecordWriter(Int32RecordLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        _memberCount = layout.MemberCount;
        _preamble = EncodePreamble(layout);
    }

    /// <summary>The exact length of every stream this writer produces.</summary>
    public int ByteCount => _preamble.Length + (sizeof(int) * _memberCount) + 1;

    public byte[] ToBytes(ReadOnlySpan<int> values)
    {
        EnsureValueCount(values);
        byte[] bytes = new byte[ByteCount];
        _preamble.CopyTo(bytes, 0);
        Span<byte> tail = bytes.AsSpan(_preamble.Length);
        foreach (int value in values)
        {
            BinaryPrimitives.WriteInt32LittleEndian(tail, value);
            tail = tail[sizeof(int)..];
        }
        tail[0] = MessageEnd;
        return bytes;
    }

    /// <summary>Writes the stream at the destination's current position; the destination is left open.</summary>
    public void Write(Stream destination, ReadOnlySpan<int> values)
    {
        ArgumentNullException.ThrowIfNull(destination);
        EnsureValueCount(values);
        destination.Write(_preamble);
        Span<byte> number = stackalloc byte[sizeof(int)];
        foreach (int value in values)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, value);
            destination.Write(number);
        }
        destination.WriteByte(MessageEnd);
    }

    void EnsureValueCount(ReadOnlySpan<int> values)
    {
        if (values.Length != _memberCount)
        {
            throw new ArgumentException($"Expected {_memberCount} values, got {values.Length}.", nameof(values));
        }
    }

    static byte[] EncodePreamble(Int32RecordLayout layout)
    {
        using var buffer = new MemoryStream();
        using var output = new BinaryWriter(buffer);

        output.Write(SerializedStreamHeader);
        output.Write(RootObjectId);
        output.Write(HeaderId);
        output.Write(MajorVersion);
        output.Write(MinorVersion);

        output.Write(BinaryLibrary);
        output.Write(LibraryId);
        WriteString(output, layout.LibraryName);

        output.Write(ClassWithMembersAndTypes);
        output.Write(RootObjectId);
        WriteString(output, layout.ClassName);
        output.Write(layout.MemberCount);
        foreach (string name in layout.MemberNames)
        {
            WriteString(output, name);
        }
        for (int i = 0; i < layout.MemberCount; i++)
        {
            output.Write(BinaryTypePrimitive);
        }
        for (int i = 0; i < layout.MemberCount; i++)
        {
            output.Write(PrimitiveTypeInt32);
        }
        output.Write(LibraryId);

        output.Flush();
        return buffer.ToArray();
    }

    // Length in bytes as a 7-bit variable-length integer (one byte below 128), then the UTF-8 bytes.
    static void WriteString(BinaryWriter output, string text)
    {
        byte[] utf8 = Int32RecordLayout.EncodeUtf8(text);
        output.Write7BitEncodedInt(utf8.Length);
        output.Write(utf8);
    }
}
