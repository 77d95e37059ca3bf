/*
 * Checks the Unix permissions DataFolder leaves behind: folders and files it makes are owner-only,
 * an existing folder keeps its mode, and an existing file can be narrowed. Each test works under
 * its own randomly named temp folder, which Dispose removes, and returns early on Windows, where
 * Unix file modes are not supported.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Mode 755. The umask applies when a folder is created, and the common 022 leaves these bits
    /// as they are.
    /// </summary>
    private const UnixFileMode Everyone = (UnixFileMode)0b111_101_101;
    private readonly string root = Path.Combine(Path.GetTempPath(), "jellmire-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_missing_data_folder_is_made_owner_only_and_one_the_player_chose_is_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        var made = DataFolder.Create(Path.Combine(root, "share", "jellmire"));
        Assert.Equal(DataFolder.PrivateFolderMode, File.GetUnixFileMode(made));

        var chosen = Path.Combine(root, "chosen");
        Directory.CreateDirectory(chosen, Everyone);
        DataFolder.Create(chosen);
        Assert.Equal(Everyone, File.GetUnixFileMode(chosen));
    }

    [Fact]
    public void Private_files_are_owner_only_whether_new_or_left_open_before()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(root);
        var fresh = Path.Combine(root, "fresh");
        using (DataFolder.OpenPrivate(fresh, FileMode.CreateNew)) { }
        Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(fresh));

        var old = Path.Combine(root, "old");
        File.WriteAllText(old, "x");
        // Sets 664 explicitly, so the starting mode does not depend on the umask.
        File.SetUnixFileMode(old, (UnixFileMode)0b110_110_100);
        DataFolder.MakePrivate(old);
        Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(old));
        DataFolder.MakePrivate(Path.Combine(root, "missing")); // nothing to narrow
    }
}
