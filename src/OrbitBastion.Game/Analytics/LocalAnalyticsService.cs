/*
 * Turns each logged event into one line of JSON and appends it to a file on disk. LogEvent builds
 * the line in a memory buffer, then opens the file, writes the buffer out and closes the file
 * again, so no handle stays open between events. SetUserId only changes a field, which LogEvent
 * reads for the lines that follow. All calls share the one buffer, so they must come one at a
 * time.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>
/// The analytics stand-in: appends each event as one JSON line to a file in the data folder, readable by a
/// person and by tests: {"time":…,"user_id":…,"event":…,"params":{…}} with the parameters in order.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The line buffer is memory only and lives as long as the service.")]
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Leaves non-Latin letters and signs such as &lt; readable, while quotes and control
    /// characters are still escaped, so a line break inside a value cannot split the line.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TimeProvider _time;
    private readonly MemoryStream _line = new();
    private string? _userId;

    public LocalAnalyticsService(string filePath, TimeProvider? time = null)
    {
        FilePath = filePath;
        _time = time ?? TimeProvider.System;
    }

    public string FilePath { get; }

    public void SetUserId(string? userId) => _userId = string.IsNullOrEmpty(userId) ? null : userId;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // Also discards what a call that threw halfway left behind.
        _line.SetLength(0);
        // Disposing the writer flushes the JSON into the buffer, so this block must end before the
        // newline is added.
        using (var writer = new Utf8JsonWriter(_line, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            if (_userId is not null)
            {
                writer.WriteString("user_id", _userId);
            }

            writer.WriteString("event", name);
            writer.WriteStartObject("params");
            foreach (AnalyticsParameter parameter in parameters)
            {
                switch (parameter.Kind)
                {
                    case AnalyticsParameterKind.Text:
                        writer.WriteString(parameter.Name, parameter.TextValue);
                        break;
                    case AnalyticsParameterKind.Integer:
                        writer.WriteNumber(parameter.Name, parameter.IntegerValue);
                        break;
                    // JSON has no NaN or infinity: WriteNumber throws on them, before the file is
                    // touched.
                    default:
                        writer.WriteNumber(parameter.Name, parameter.DoubleValue);
                        break;
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        _line.WriteByte((byte)'\n');
        // GetFullPath gives even a bare file name a directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        _line.WriteTo(file);
    }
}
