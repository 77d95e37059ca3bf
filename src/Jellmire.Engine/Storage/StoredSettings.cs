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
        var root = new JsonObject { ["version"] = 1 };
        var ints = new JsonObject();
        var floats = new JsonObject();
        var texts = new JsonObject();
        foreach (var (k, (kind, v)) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case Kind.Int: ints[k] = (int)v; break;
                case Kind.Float: floats[k] = (float)v; break;
                default: texts[k] = (string)v; break;
            }
        }
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = texts;

        DataFolder.Create(Path.GetDirectoryName(FilePath)!);
        var tmp = FilePath + ".tmp";
        // The rename keeps the temporary file's mode, so it is owner-only from the start.
        using (var fs = DataFolder.OpenPrivate(tmp, FileMode.Create))
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(tmp);
        File.Move(tmp, FilePath, overwrite: true);
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new FormatException("the file does not hold a settings object");
            var loaded = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
            if (node["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) loaded[k] = (Kind.Int, v!.GetValue<int>());
            if (node["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) loaded[k] = (Kind.Float, v!.GetValue<float>());
            if (node["strings"] is JsonObject texts)
                foreach (var (k, v) in texts) loaded[k] = (Kind.Text, v!.GetValue<string>());
            foreach (var (k, v) in loaded) values[k] = v;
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
