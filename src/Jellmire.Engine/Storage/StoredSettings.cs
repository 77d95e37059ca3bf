using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellmire.Engine;

/// <summary>
/// The device's stored settings: text keys to integers, floats or texts, read with a default and
/// written to disk only on an explicit save. Saves are atomic (temporary file, then rename), so a
/// crash mid-save leaves the previous file whole.
/// </summary>
public sealed class StoredSettings
{
    private enum Kind { Int, Float, Text }

    private readonly Dictionary<string, (Kind Kind, object Value)> values = new(StringComparer.Ordinal);
    private readonly DebugLog? log;
    private byte[]? onDisk; // the file's bytes as last read or written

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace;

    /// <summary>Settings kept only in memory (tests).</summary>
    public StoredSettings() { }

    /// <summary>Settings backed by a file; a file that cannot be read is set aside and the game starts empty.</summary>
    public StoredSettings(string filePath, DebugLog? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        Load();
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? (string)v.Value : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => values[Check(key)] = (Kind.Int, value);
    public void SetFloat(string key, float value) => values[Check(key)] = (Kind.Float, value);
    public void SetString(string key, string value) =>
        values[Check(key)] = (Kind.Text, value ?? throw new ArgumentNullException(nameof(value)));

    private static string Check(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return key;
    }

    /// <summary>Writes every value to disk. In-memory settings have nothing to write.</summary>
    public void Save()
    {
        if (FilePath is null) return;
        // Written straight to a JSON writer: the general serializer costs a noticeable moment on every quit.
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var sorted = values.ToArray();
            Array.Sort(sorted, (a, b) => string.CompareOrdinal(a.Key, b.Key));
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            foreach (var (section, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.Text) })
            {
                json.WriteStartObject(section);
                foreach (var (k, (kindOf, v)) in sorted)
                {
                    if (kindOf != kind) continue;
                    switch (kind)
                    {
                        case Kind.Int: json.WriteNumber(k, (int)v); break;
                        case Kind.Float: json.WriteNumber(k, (float)v); break;
                        default: json.WriteString(k, (string)v); break;
                    }
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        var bytes = buffer.WrittenSpan;
        // A quit that changed nothing leaves the file as it is (no disk flush on the way out).
        if (onDisk is not null && bytes.SequenceEqual(onDisk) && File.Exists(FilePath)) return;

        DataFolder.Create(Path.GetDirectoryName(FilePath)!);
        var tmp = FilePath + ".tmp";
        // The rename keeps the temporary file's mode, so it is owner-only from the start.
        using (var fs = DataFolder.OpenPrivate(tmp, FileMode.Create))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(tmp);
        File.Move(tmp, FilePath, overwrite: true);
        onDisk = bytes.ToArray();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var raw = File.ReadAllBytes(FilePath);
            using var text = new StreamReader(new MemoryStream(raw)); // minds a byte-order mark, as a text read does
            var node = JsonNode.Parse(text.ReadToEnd()) as JsonObject
                       ?? throw new FormatException("the file does not hold a settings object");
            var loaded = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
            if (node["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) loaded[k] = (Kind.Int, v!.GetValue<int>());
            if (node["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) loaded[k] = (Kind.Float, v!.GetValue<float>());
            if (node["strings"] is JsonObject texts)
                foreach (var (k, v) in texts) loaded[k] = (Kind.Text, v!.GetValue<string>());
            foreach (var (k, v) in loaded) values[k] = v;
            onDisk = raw;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException
                                       or NullReferenceException or IOException)
        {
            var aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            values.Clear();
            log?.Error($"Stored settings could not be read ({ex.Message}); moved to {aside} and starting empty.");
        }
    }
}
