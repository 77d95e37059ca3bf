namespace Jellmire.Foundation;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    /// <summary>Owner only (0700): the folder holds the player's accounts and device id.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Owner only (0600), for every file the game writes there.</summary>
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates <paramref name="path"/> if it is missing, owner-only on Unix (folders above it get
    /// the usual mode). An existing folder is left as it is: it may be one the player chose.
    /// </summary>
    public static string Create(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return full;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return full;
        }
        var parent = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        Directory.CreateDirectory(full, PrivateFolderMode);
        return full;
    }

    /// <summary>
    /// Opens <paramref name="file"/> for writing, owner-only on Unix whether it is new or was
    /// left behind by an older version.
    /// </summary>
    public static FileStream OpenPrivate(string file, FileMode mode)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(file, mode, FileAccess.Write, FileShare.None);
        var fs = new FileStream(file, new FileStreamOptions
        {
            Mode = mode, Access = FileAccess.Write, Share = FileShare.None, UnixCreateMode = PrivateFileMode,
        });
        File.SetUnixFileMode(fs.SafeFileHandle, PrivateFileMode);
        return fs;
    }

    /// <summary>Narrows an existing file of ours to owner-only on Unix; a missing file is skipped.</summary>
    public static void MakePrivate(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return;
        var mode = File.GetUnixFileMode(file);
        if ((mode & ~PrivateFileMode) != 0) File.SetUnixFileMode(file, mode & PrivateFileMode);
    }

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
