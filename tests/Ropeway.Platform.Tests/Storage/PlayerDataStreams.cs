using Ropeway.Platform.Storage.Nrbf;

namespace Ropeway.Platform.Tests.Storage;

/// <summary>The progress record as it sits in PlayerData.data, written out byte by byte.</summary>
static class PlayerDataStreams
{
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly Int32RecordLayout Layout = new("PlayerData", LibraryName, ["currentLevel", "levelUnlocked"]);

    /// <summary>
    /// currentLevel 3, levelUnlocked 7. This is also, byte for byte, what the game's original
    /// serialiser wrote for the record: object 1, library 2, member types always present.
    /// </summary>
    public static readonly byte[] Level3Unlocked7 =
    [
        // SerializationHeaderRecord: record type 0, RootId 1, HeaderId -1, MajorVersion 1, MinorVersion 0
        0x00,
        0x01, 0x00, 0x00, 0x00,
        0xFF, 0xFF, 0xFF, 0xFF,
        0x01, 0x00, 0x00, 0x00,
        0x00, 0x00, 0x00, 0x00,
        // BinaryLibrary: record type 12, LibraryId 2, LibraryName (length 70, then UTF-8)
        0x0C,
        0x02, 0x00, 0x00, 0x00,
        0x46, .. "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"u8,
        // ClassWithMembersAndTypes: record type 5, ObjectId 1, class name, member count 2,
        // member names, BinaryTypeEnum Primitive x2, PrimitiveTypeEnum Int32 x2, LibraryId 2
        0x05,
        0x01, 0x00, 0x00, 0x00,
        0x0A, .. "PlayerData"u8,
        0x02, 0x00, 0x00, 0x00,
        0x0C, .. "currentLevel"u8,
        0x0D, .. "levelUnlocked"u8,
        0x00, 0x00,
        0x08, 0x08,
        0x02, 0x00, 0x00, 0x00,
        // member values: currentLevel 3, levelUnlocked 7
        0x03, 0x00, 0x00, 0x00,
        0x07, 0x00, 0x00, 0x00,
        // MessageEnd: record type 11
        0x0B,
    ];

    /// <summary>currentLevel -1 (0xFFFFFFFF), levelUnlocked int.MinValue (0x80000000); same records as above.</summary>
    public static readonly byte[] LevelMinus1UnlockedMin =
    [
        .. Level3Unlocked7.AsSpan(0, Level3Unlocked7.Length - 9),
        // member values: currentLevel -1, levelUnlocked int.MinValue
        0xFF, 0xFF, 0xFF, 0xFF,
        0x00, 0x00, 0x00, 0x80,
        // MessageEnd
        0x0B,
    ];
}
