using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyhop.Services;

/// <summary>
/// An append-only file of JSON lines, one line per call of a service: {"time", "op", "name",
/// "payload"}. Each line is flushed as it is written, so a crash loses at most the line being
/// written. A failure to open or write is reported once; the line is dropped and the next
/// call tries again, so the game never stops over its analytics.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string folder;
    private readonly string path;
    private readonly TimeProvider clock;
    private readonly Action<string>? reportError;
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter writer;
    private FileStream? stream;
    private bool reported;

    /// <summary>A journal at <paramref name="path"/>, which must stay inside <paramref name="folder"/>.</summary>
    public JsonLinesFile(string folder, string path, TimeProvider clock, Action<string>? reportError)
    {
        this.folder = folder;
        this.path = path;
        this.clock = clock;
        this.reportError = reportError;
        writer = new Utf8JsonWriter(buffer, WriterOptions);
    }

    public string Path => path;

    public void Append(string operation, string? name, Action<Utf8JsonWriter> writePayload)
    {
        // One writer and buffer for every line: analytics calls come often enough to count.
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            writer.WriteStartObject();
            writer.WriteString("time", clock.GetUtcNow().UtcDateTime);
            writer.WriteString("op", operation);
            writer.WriteString("name", name);
            writer.WritePropertyName("payload");
            writer.WriteStartObject();
            writePayload(writer);
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.Flush();
            buffer.Write("\n"u8);
            stream ??= Open();
            stream.Write(buffer.WrittenSpan);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
        {
            stream?.Dispose();
            stream = null;
            if (!reported)
            {
                reported = true;
                reportError?.Invoke($"Cannot write the analytics line \"{operation}\" to {path} ({e.Message}); this and later failures of this file are not written");
            }
        }
    }

    public void Dispose()
    {
        writer.Dispose();
        stream?.Dispose();
        stream = null;
    }

    /// <summary>Writes a property map with each value in its own JSON form.</summary>
    public static void WriteMap(Utf8JsonWriter writer, string propertyName, IReadOnlyDictionary<string, object>? map)
    {
        writer.WritePropertyName(propertyName);
        writer.WriteStartObject();
        if (map is not null)
        {
            foreach (var (key, value) in map)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
        }

        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            default:
                // Records such as an ad network's error go out with their public properties.
                JsonSerializer.Serialize(writer, value, value.GetType());
                break;
        }
    }

    private FileStream Open()
    {
        // An appended line would go wherever a link planted in the data folder points.
        if (!Skyhop.Engine.Platform.DataFolders.StaysInside(folder, path))
        {
            throw new IOException("a link on the way leads out of the data folder");
        }

        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }
}
