using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Storage.Nrbf;

/// <summary>
/// Reads back one object of an <see cref="Int32RecordLayout"/> from a binary object-graph stream.
/// The bytes are only decoded, never turned into objects of whatever type they name, so a
/// tampered file can do no more than fail to load.
/// </summary>
/// <remarks>
/// Accepted: a stream whose root is a class record of exactly the layout's class name, declared by
/// a library with the same full name (name with its case, version, culture and key token; only
/// the formatting of that name, such as its spacing, may differ), holding exactly the layout's members, each a 32-bit integer, and
/// no other object. Object and library ids may be any the format allows. Members are matched by
/// name, as the original serialiser bound them, so a stream listing them in another order reads
/// the same. Reading stops at the end-of-message record; bytes after it are left unread.
/// </remarks>
public sealed class NrbfRecordReader
{
    // Our class names are plain; there is no reason to let the parser walk long generic names.
    const int MaxTypeNameNodes = 8;

    readonly Int32RecordLayout _layout;
    readonly PayloadOptions _options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = MaxTypeNameNodes },
        UndoTruncatedTypeNames = false,
    };

    public NrbfRecordReader(Int32RecordLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        _layout = layout;
    }

    public int[] Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var source = new MemoryStream(bytes, writable: false);
        return Read(source);
    }

    /// <summary>
    /// Reads one record from the source's current position and returns its values in member order.
    /// The source is left open, positioned just after the end-of-message record.
    /// </summary>
    /// <exception cref="NrbfRecordException">The content is damaged or holds another record.</exception>
    /// <exception cref="IOException">The source itself failed.</exception>
    public int[] Read(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.CanRead)
        {
            throw new ArgumentException("The stream cannot be read.", nameof(source));
        }

        var watched = new WatchedStream(source);
        try
        {
            SerializationRecord root = NrbfDecoder.Decode(
                watched, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, _options, leaveOpen: true);
            ClassRecord record = ExpectLayout(root);
            int[] values = ReadValues(record);
            EnsureLoneObject(records);
            return values;
        }
        catch (NrbfRecordException)
        {
            throw;
        }
        catch (Exception) when (watched.SourceFailed)
        {
            throw;
        }
        catch (NotSupportedException ex)
        {
            // Well-formed, but in records we never write (type-less class records, method calls,
            // arrays with offsets): whatever it holds, it is not our record.
            throw new NrbfRecordException(NrbfRecordFault.WrongType,
                $"Wrong type: expected a {_layout.ClassName} record, the stream holds records of a kind not read here ({LogValue.Readable(ex.Message, 200)})", ex);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever else the decoder throws was caused by the bytes: a negative string length
            // comes out as an I/O error, an overlong 7-bit number as a format error.
            throw new NrbfRecordException(NrbfRecordFault.Damaged,
                $"Damaged data, not a readable {_layout.ClassName} record: {LogValue.Readable(ex.Message, 200)}", ex);
        }
    }

    ClassRecord ExpectLayout(SerializationRecord root)
    {
        if (root is not ClassRecord record)
        {
            throw WrongType($"expected class {_layout.ClassName}, found {Describe(root)}");
        }

        string className = record.TypeName.FullName;
        if (className != _layout.ClassName)
        {
            throw WrongType($"expected class {_layout.ClassName}, found class {LogValue.Readable(className)}");
        }

        string? libraryName = record.TypeName.AssemblyName?.FullName;
        if (libraryName != _layout.CanonicalLibraryName)
        {
            throw WrongType($"class {className} comes from '{(libraryName == null ? "no library" : LogValue.Readable(libraryName))}', expected '{_layout.LibraryName}'");
        }

        if (!HasExactlyLayoutMembers(record))
        {
            throw WrongType($"class {className} has members ({LogValue.Readable(string.Join(", ", record.MemberNames), 160)}), expected ({string.Join(", ", _layout.MemberNames)})");
        }

        return record;
    }

    bool HasExactlyLayoutMembers(ClassRecord record)
    {
        if (record.MemberNames.Count() != _layout.MemberCount)
        {
            return false;
        }
        foreach (string name in _layout.MemberNames)
        {
            if (!record.HasMember(name))
            {
                return false;
            }
        }
        return true;
    }

    int[] ReadValues(ClassRecord record)
    {
        var values = new int[_layout.MemberCount];
        for (int i = 0; i < values.Length; i++)
        {
            string name = _layout.MemberNames[i];
            // Not GetInt32: it reads a null member as 0, which would pass a hollow record as progress.
            object? raw = record.GetRawValue(name);
            if (raw is not int value)
            {
                throw WrongType($"member {name} of {_layout.ClassName} holds {Describe(raw)}, expected a 32-bit integer");
            }
            values[i] = value;
        }
        return values;
    }

    // Checked after the members, which would otherwise show up here as extra objects (a string
    // member is an object of its own) with a vaguer complaint.
    void EnsureLoneObject(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        int objectCount = 0;
        foreach (SerializationRecord record in records.Values)
        {
            if (record.RecordType != SerializationRecordType.BinaryLibrary)
            {
                objectCount++;
            }
        }
        if (objectCount != 1)
        {
            throw WrongType($"expected a lone {_layout.ClassName} object, the stream holds {objectCount} objects");
        }
    }

    static NrbfRecordException WrongType(string detail) => new(NrbfRecordFault.WrongType, "Wrong type: " + detail + ".");

    static string Describe(object? value) => value switch
    {
        null => "null",
        PrimitiveTypeRecord primitive => $"a {primitive.Value.GetType().Name} value",
        ArrayRecord => "an array",
        ClassRecord nested => $"an object of class {LogValue.Readable(nested.TypeName.FullName)}",
        SerializationRecord other => $"a {other.RecordType} record",
        _ => $"a {value.GetType().Name} value",
    };
}
