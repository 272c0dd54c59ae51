using System.Buffers.Binary;
using System.Text;

namespace Ropeway.Platform.Tests.Storage;

/// <summary>
/// Record pieces for hand-assembling the odd streams the reader must refuse or tolerate, so each
/// case reads as a list of records instead of a wall of hex.
/// </summary>
static class NrbfBytes
{
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypeObject = 2;

    /// <summary>The primitive-type slot of a member that is not primitive; never written.</summary>
    public const byte NoPrimitive = 0;

    public const byte PrimitiveInt32 = 8;
    public const byte PrimitiveSingle = 11;
    public const byte PrimitiveUInt32 = 15;
    public const byte PrimitiveInt64 = 9;

    public static byte[] Stream(params byte[][] records) => [.. records.SelectMany(r => r)];

    public static byte[] Header(int rootId = 1, int majorVersion = 1) =>
        [0x00, .. I32(rootId), .. I32(-1), .. I32(majorVersion), .. I32(0)];

    public static byte[] Library(int libraryId, string name) => [0x0C, .. I32(libraryId), .. Text(name)];

    /// <summary>ClassWithMembersAndTypes; members are (name, BinaryTypeEnum, PrimitiveTypeEnum if primitive).</summary>
    public static byte[] Class(int objectId, string className, int libraryId, params (string Name, byte BinaryType, byte PrimitiveType)[] members) =>
    [
        0x05, .. I32(objectId), .. Text(className), .. I32(members.Length),
        .. members.SelectMany(m => Text(m.Name)),
        .. members.Select(m => m.BinaryType),
        .. members.Where(m => m.BinaryType == BinaryTypePrimitive).Select(m => m.PrimitiveType),
        .. I32(libraryId),
    ];

    /// <summary>Two Int32 members, as the progress record has them.</summary>
    public static byte[] PlayerClass(int objectId = 1, int libraryId = 2, string className = "PlayerData") =>
        Class(objectId, className, libraryId, ("currentLevel", BinaryTypePrimitive, PrimitiveInt32), ("levelUnlocked", BinaryTypePrimitive, PrimitiveInt32));

    /// <summary>SystemClassWithMembersAndTypes: the same two members, but on a class of the runtime's own library.</summary>
    public static byte[] SystemPlayerClass(int objectId = 1) =>
    [
        0x04, .. I32(objectId), .. Text("PlayerData"), .. I32(2), .. Text("currentLevel"), .. Text("levelUnlocked"),
        BinaryTypePrimitive, BinaryTypePrimitive, PrimitiveInt32, PrimitiveInt32,
    ];

    /// <summary>ClassWithMembers: names only, no member types (the serialiser's types-when-needed form).</summary>
    public static byte[] UntypedPlayerClass(int objectId = 1, int libraryId = 2) =>
        [0x03, .. I32(objectId), .. Text("PlayerData"), .. I32(2), .. Text("currentLevel"), .. Text("levelUnlocked"), .. I32(libraryId)];

    /// <summary>ArraySinglePrimitive of Int32.</summary>
    public static byte[] Int32Array(int objectId, params int[] values) =>
        [0x0F, .. I32(objectId), .. I32(values.Length), PrimitiveInt32, .. Ints(values)];

    /// <summary>BinaryObjectString: a string object with its own id.</summary>
    public static byte[] StringObject(int objectId, string value) => [0x06, .. I32(objectId), .. Text(value)];

    /// <summary>MemberPrimitiveTyped: a boxed primitive in an Object-typed slot.</summary>
    public static byte[] BoxedInt32(int value) => [0x08, PrimitiveInt32, .. I32(value)];

    public static readonly byte[] ObjectNull = [0x0A];

    public static readonly byte[] End = [0x0B];

    public static byte[] I32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    public static byte[] Ints(params int[] values) => [.. values.SelectMany(I32)];

    static byte[] Text(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        if (utf8.Length >= 128)
        {
            throw new ArgumentException("Keep hand-made names under 128 bytes: one length byte.", nameof(text));
        }
        return [(byte)utf8.Length, .. utf8];
    }
}
