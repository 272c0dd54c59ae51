/*
 * Turns each event or screen view into a single JSON object, logs it, then appends it to the file
 * at Path. The public reporting methods all funnel into Write, which builds the line in memory
 * before taking the lock, so only the file work is serialized between threads. The file is opened
 * and closed for each line, so no handle is held between reports.
 */
using System.Text;
using System.Text.Json;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Time;

namespace Ropeway.Platform.Services.Analytics;

/// <summary>
/// The desktop's analytics service: every event and screen view becomes one JSON line appended to
/// a file (normally "analytics.jsonl" in the data folder) and a line in the log. A file that
/// cannot be written costs the line, never the game.
/// </summary>
public sealed class JsonLinesAnalyticsSdk(string path) : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    readonly object _gate = new();

    /// <summary>
    /// This property hides System.IO.Path inside the class, hence the full name in Write.
    /// </summary>
    public string Path { get; } = path;

    public void LogEvent(string name) => Write("event", name, null, []);

    public void LogEvent(string name, string parameterName, long value) => Write("event", name, null, [AnalyticsParameter.Of(parameterName, value)]);

    public void LogEvent(string name, string parameterName, double value) => Write("event", name, null, [AnalyticsParameter.Of(parameterName, value)]);

    public void LogEvent(string name, AnalyticsParameter[] parameters) => Write("event", name, null, parameters);

    public void SetCurrentScreen(string screenName, string screenClass) => Write("screen", screenName, screenClass, []);

    /// <summary>
    /// Nothing needs checking here; Task.Run makes the result come from a pool thread, as the
    /// interface promises.
    /// </summary>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => AnalyticsDependencyStatus.Available);

    void Write(string kind, string name, string? screenClass, AnalyticsParameter[] parameters)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so the newline must be added after this
        // block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", UtcClock.Now.ToString("O"));
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            if (screenClass != null)
                json.WriteString("class", screenClass);
            // Events carry "params" even when empty, as in "params":{}; screen views leave it out.
            if (kind == "event")
            {
                json.WriteStartObject("params");
                foreach (var p in parameters)
                {
                    switch (p.Kind)
                    {
                        case AnalyticsParameterKind.Text: json.WriteString(p.Name, p.Text); break;
                        case AnalyticsParameterKind.Integer: json.WriteNumber(p.Name, p.Integer); break;
                        default:
                            // JSON has no NaN or infinity and WriteNumber throws on them, so they
                            // are written as text such as "NaN".
                            if (double.IsFinite(p.Double))
                                json.WriteNumber(p.Name, p.Double);
                            else
                                json.WriteString(p.Name, p.Double.ToString(System.Globalization.CultureInfo.InvariantCulture));
                            break;
                    }
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        var line = buffer.ToArray();
        // The length less one keeps the trailing newline out of the log.
        Log.Info("[Analytics] " + Encoding.UTF8.GetString(line, 0, line.Length - 1));
        try
        {
            lock (_gate)
            {
                // A bare file name yields an empty directory, which CreateDirectory would reject.
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                // Append creates a missing file; others may read it meanwhile but not write.
                using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(line);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Analytics] Could not append to " + Path + ": " + ex.Message);
        }
    }
}
