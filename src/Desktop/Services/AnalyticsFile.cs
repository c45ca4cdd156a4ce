/*
 * Appends each analytics event to a file as one line of JSON. Send stamps the event with the
 * clock's time, lets Format build the line, and passes it with a newline and the size limit to
 * SafeFiles.Append. I/O and access errors from the append are logged and not thrown on, so a full
 * or locked disk does not stop the caller.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>Analytics as JSON lines: {"t": ISO-8601 time, "event": name, "params": {...}} appended to a file.</summary>
public sealed class AnalyticsFile : IAnalyticsSink
{
    /// <summary>Past this the file takes no more events (a year of daily play is a few MiB).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly string path;
    private readonly IClock clock;
    private readonly Action<string> log;
    private bool failed;

    public AnalyticsFile(string path, IClock clock, Action<string> log)
    {
        this.path = path;
        this.clock = clock;
        this.log = log;
    }

    public void Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var line = Format(clock.Now, eventName, parameters);
        try
        {
            SafeFiles.Append(path, System.Text.Encoding.UTF8.GetBytes(line + "\n"), MaxFileBytes);
            // A success arms the message again: fail, fail, success, fail logs twice.
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One message per run of failures, not one per event.
            if (!failed)
            {
                log($"cannot write analytics to {path}: {e.Message}");
            }
            failed = true;
        }
    }

    public static string Format(DateTime time, string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ms is read, because disposing the writer flushes its buffer
        // into the stream.
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            // The offset comes from the DateTime's kind: +00:00 for UTC, the machine's own offset
            // for local or unspecified times.
            w.WriteString("t", new DateTimeOffset(time).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters)
            {
                w.WritePropertyName(k);
                WriteValue(w, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        // Order matters: numbers are IFormattable too, so their cases come first. NaN and infinity
        // have no JSON number, fail the finite checks and end up as strings.
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}

/// <summary>Analytics of a debug build: nothing is written.</summary>
public sealed class NoAnalytics : IAnalyticsSink
{
    public void Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
    }
}
