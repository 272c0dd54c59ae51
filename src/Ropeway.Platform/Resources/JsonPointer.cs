namespace Ropeway.Platform.Resources;

public static class JsonPointer
{
    /// <summary>Appends one reference token, escaped as RFC 6901 asks ("~" as "~0", "/" as "~1").</summary>
    public static string Append(string pointer, string token) =>
        pointer + "/" + token.Replace("~", "~0", StringComparison.Ordinal).Replace("/", "~1", StringComparison.Ordinal);

    public static string Append(string pointer, int index) => pointer + "/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
