using System.Globalization;
using System.Text;

namespace Ropeway.Platform.Services.Android;

public enum JavaCallKind
{
    FindClass,
    CallStatic,
    GetStatic,
    New,
    Call,
    Release,
}

/// <summary>One call made through a bridge: what it reached (a class or object), the member and the arguments.</summary>
public sealed record JavaCall(JavaCallKind Kind, string Target, string Member, object?[] Args)
{
    public bool IsMethodCall => Kind is JavaCallKind.CallStatic or JavaCallKind.Call;

    /// <summary>
    /// Reads like Java, with the argument types visible: "com.x.Utils.ShareText(&lt;activity&gt;, "a", 3, 4L, true)";
    /// "FindClass com.x.Utils", "Release com.x.Utils", "com.x.Build$VERSION.SDK_INT", "new com.x.Thing()".
    /// </summary>
    public override string ToString() => Kind switch
    {
        JavaCallKind.FindClass => "FindClass " + Target,
        JavaCallKind.Release => "Release " + Target,
        JavaCallKind.GetStatic => Target + "." + Member,
        JavaCallKind.New => "new " + Target + "(" + FormatArgs(Args) + ")",
        _ => Target + "." + Member + "(" + FormatArgs(Args) + ")",
    };

    public static string FormatArgs(object?[] args)
    {
        var text = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(FormatArg(args[i]));
        }

        return text.ToString();
    }

    static string FormatArg(object? arg) => arg switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        int n => n.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        float f => f.ToString(CultureInfo.InvariantCulture) + "f",
        double d => d.ToString(CultureInfo.InvariantCulture) + "d",
        JavaObject o => o.Label,
        _ => "?" + arg.GetType().Name,
    };
}
