using System.Reflection.Metadata;
using System.Text;

namespace Ropeway.Platform.Storage.Nrbf;

/// <summary>
/// The shape of a stored class whose members are all 32-bit integers: its class name, the library
/// that declares it and its member names in declaration order. Values travel as an int array in
/// that same order.
/// </summary>
public sealed class Int32RecordLayout
{
    // Names that cannot be encoded as UTF-8 (lone surrogates) must fail here rather than be
    // silently replaced on write, which would bind the file to a name nobody declared.
    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly string[] _memberNames;

    public Int32RecordLayout(string className, string libraryName, IReadOnlyList<string> memberNames)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(libraryName);
        ArgumentNullException.ThrowIfNull(memberNames);

        // The reader compares the class name with the decoder's parsed full name, so only names
        // that parse back to themselves (no generics, arrays or assembly part) can be matched exactly.
        if (!TypeName.TryParse(className, out TypeName? parsedClass)
            || !parsedClass.IsSimple
            || parsedClass.AssemblyName is not null
            || parsedClass.FullName != className)
        {
            throw new ArgumentException($"'{className}' is not a plain class name.", nameof(className));
        }

        if (!AssemblyNameInfo.TryParse(libraryName, out AssemblyNameInfo? parsedLibrary))
        {
            throw new ArgumentException($"'{libraryName}' is not a library name.", nameof(libraryName));
        }

        _memberNames = [.. memberNames];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in _memberNames)
        {
            if (string.IsNullOrEmpty(name))
            {
                throw new ArgumentException("Member names must not be empty.", nameof(memberNames));
            }
            if (!seen.Add(name))
            {
                throw new ArgumentException($"Member '{name}' is listed twice.", nameof(memberNames));
            }
            EnsureEncodable(name, nameof(memberNames));
        }
        EnsureEncodable(className, nameof(className));
        EnsureEncodable(libraryName, nameof(libraryName));

        ClassName = className;
        LibraryName = libraryName;
        CanonicalLibraryName = parsedLibrary.FullName;
    }

    public string ClassName { get; }

    /// <summary>The library's full name, written into the stream exactly as given.</summary>
    public string LibraryName { get; }

    public IReadOnlyList<string> MemberNames => _memberNames;

    public int MemberCount => _memberNames.Length;

    /// <summary>The library name as the decoder renders it, for comparison with what a stream names.</summary>
    internal string CanonicalLibraryName { get; }

    internal static byte[] EncodeUtf8(string text) => s_strictUtf8.GetBytes(text);

    static void EnsureEncodable(string text, string paramName)
    {
        try
        {
            s_strictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException($"'{text}' cannot be stored as UTF-8.", paramName);
        }
    }
}
