using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Jellmire.Engine.Storage;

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

    /// <summary>
    /// Saves, and on failure (a full disk, a folder that cannot be written) logs why and keeps the
    /// values in memory: for saves the game carries on after.
    /// </summary>
    public bool TrySave()
    {
        try
        {
            Save();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Stored settings could not be saved ({ex.Message}); they stay in memory for this run.");
            return false;
        }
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
            foreach (var (section, kind) in Sections)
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
        try
        {
            using (var fs = DataFolder.OpenPrivate(tmp, FileMode.Create))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file only takes room on a disk that is already full.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        onDisk = bytes.ToArray();
    }

    private void Load()
    {
        if (FilePath is null) return;
        NarrowOldFiles();
        // A folder where the file should be would make every save fail: it is set aside too.
        var folder = Directory.Exists(FilePath);
        if (!folder && !File.Exists(FilePath)) return;
        try
        {
            if (folder) throw new IOException("a folder stands where the file should be");
            var raw = File.ReadAllBytes(FilePath);
            foreach (var (k, v) in Parse(raw)) values[k] = v;
            onDisk = raw;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException or InvalidOperationException or IOException
                                       or UnauthorizedAccessException)
        {
            SetAside(ex.Message, folder);
        }
    }

    /// <summary>The file's values; anything that is not a settings file of this shape throws.</summary>
    private static Dictionary<string, (Kind, object)> Parse(byte[] raw)
    {
        // Duplicate keys are refused: which of two values was meant cannot be told.
        using var doc = JsonDocument.Parse(Utf8(raw), new JsonDocumentOptions { AllowDuplicateProperties = false });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a settings object");
        var loaded = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        foreach (var (section, kind) in Sections)
        {
            if (!root.TryGetProperty(section, out var entries)) continue;
            if (entries.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section}\" is not an object");
            foreach (var e in entries.EnumerateObject())
                loaded[e.Name] = (kind, Read(e.Value, kind) ?? throw new FormatException($"\"{e.Name}\" in \"{section}\" is not of that kind"));
        }
        return loaded;
    }

    private static readonly (string Section, Kind Kind)[] Sections = [("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.Text)];

    private static object? Read(JsonElement v, Kind kind) => kind switch
    {
        Kind.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null,
        Kind.Float => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
        _ => v.ValueKind == JsonValueKind.String ? v.GetString() : null,
    };

    /// <summary>The file as UTF-8, minding a byte-order mark as a text editor writes one; bytes that are not text throw.</summary>
    private static ReadOnlyMemory<byte> Utf8(byte[] raw)
    {
        ReadOnlySpan<byte> b = raw;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return raw.AsMemory(3);
        Encoding? wide = b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0, 0]) ? new UTF32Encoding(false, true, true)
            : b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]) ? new UTF32Encoding(true, true, true)
            : b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ? new UnicodeEncoding(false, true, true)
            : b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) ? new UnicodeEncoding(true, true, true)
            : null;
        if (wide is null) return raw; // bytes that are not UTF-8 are refused by the reader, or when a text is read
        var preamble = wide.GetPreamble().Length;
        return Encoding.UTF8.GetBytes(wide.GetString(raw, preamble, raw.Length - preamble));
    }

    private void SetAside(string why, bool folder)
    {
        var aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        values.Clear();
        try
        {
            if (folder) Directory.Move(FilePath!, aside);
            else File.Move(FilePath!, aside, overwrite: true);
            Narrow(aside);
            log?.Error($"Stored settings could not be read ({why}); moved to {aside} and starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Stored settings could not be read ({why}) nor moved aside ({ex.Message}); starting empty.");
        }
    }

    /// <summary>
    /// The file and files set aside earlier hold what the player chose: owner-only, even when an
    /// older version left them readable by everyone (a save that changes nothing writes nothing).
    /// </summary>
    private void NarrowOldFiles()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir)) return;
        try
        {
            Narrow(FilePath!);
            foreach (var aside in Directory.EnumerateFileSystemEntries(dir, Path.GetFileName(FilePath) + ".broken-*")) Narrow(aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Stored settings files could not be made owner-only ({ex.Message}).");
        }
    }

    private static void Narrow(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Directory.Exists(path))
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~DataFolder.PrivateFolderMode) != 0) File.SetUnixFileMode(path, mode & DataFolder.PrivateFolderMode);
        }
        else DataFolder.MakePrivate(path);
    }
}
