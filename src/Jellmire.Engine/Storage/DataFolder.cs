namespace Jellmire.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// JELLMIRE_DATA_DIR when set (tests and side-by-side installs), else the XDG data home
    /// ($XDG_DATA_HOME/jellmire, or ~/.local/share/jellmire), else the platform's app-data folder.
    /// </summary>
    public static string Default()
    {
        var overridden = Environment.GetEnvironmentVariable("JELLMIRE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "jellmire");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && !OperatingSystem.IsWindows())
            return Path.Combine(home, ".local", "share", "jellmire");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Jellmire");
    }
}
