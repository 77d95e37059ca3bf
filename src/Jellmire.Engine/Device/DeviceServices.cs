using System.Security.Cryptography;
using System.Text;

namespace Jellmire.Engine.Device;

/// <summary>
/// Screen and device services: the orientation request, opening links, and the device's own
/// identifier. One per engine (<c>engine.Device</c>).
/// </summary>
public sealed class DeviceServices
{
    private readonly Engine engine;
    private string? uniqueId;

    internal DeviceServices(Engine engine)
    {
        this.engine = engine;
        UrlOpener = new LogUrlOpener(engine.Log);
    }

    public IUrlOpener UrlOpener { get; set; }

    /// <summary>The last orientation asked for (a desktop window only records it).</summary>
    public ScreenOrientation? RequestedOrientation { get; private set; }

    public void RequestOrientation(ScreenOrientation orientation)
    {
        RequestedOrientation = orientation;
        engine.Log.Info($"Screen orientation requested: {orientation}");
    }

    /// <summary>Opens a link in the browser. An empty text is passed on; failures are logged, never thrown.</summary>
    public void OpenUrl(string url)
    {
        if (url is null)
        {
            engine.Log.Error("Cannot open a link: none was given.");
            return;
        }
        try { UrlOpener.Open(url); }
        catch (Exception ex) { engine.Log.Error($"Could not open the link '{url}': {ex.Message}"); }
    }

    /// <summary>Where the fallback identifier is kept; the game's data folder unless set.</summary>
    public string? DataFolderPath { get; set; }

    /// <summary>Path of the machine id read for the identifier (settable for tests).</summary>
    public string MachineIdPath { get; set; } = "/etc/machine-id";

    /// <summary>
    /// This device's identifier: stable across runs on one machine, never the raw machine id
    /// (a salted SHA-256 of it, in hex); a random one kept in the data folder when the machine has none.
    /// </summary>
    public string UniqueIdentifier => uniqueId ??= ComputeUniqueId();

    /// <summary>Sets the identifier (tests, or a host that knows better).</summary>
    public void OverrideUniqueIdentifier(string id) => uniqueId = id;

    private string ComputeUniqueId()
    {
        try
        {
            if (File.Exists(MachineIdPath))
            {
                var machine = File.ReadAllText(MachineIdPath).Trim();
                if (machine.Length > 0) return Hash(machine);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        var folder = DataFolderPath ?? DataFolder.Default();
        var path = Path.Combine(folder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var saved = File.ReadAllText(path).Trim();
                if (saved.Length >= 32 && saved.All(Uri.IsHexDigit)) return saved;
            }
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            DataFolder.Create(folder);
            var tmp = path + ".tmp";
            using (var fs = DataFolder.OpenPrivate(tmp, FileMode.Create))
            using (var w = new StreamWriter(fs))
                w.Write(id);
            File.Move(tmp, path, overwrite: true);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Could not keep a device identifier in '{folder}': {ex.Message}");
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        }
    }

    private static string Hash(string machineId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("jellmire-device-id:" + machineId)));
}
