using Jellmire.Backend.Embedded;
using Jellmire.Engine;

namespace Jellmire.Backend.Tests;

/// <summary>The backend's folder and files are the player's alone: 0700 and 0600 on Unix.</summary>
public sealed class FileModeTests : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Equals 0644, so the narrowing test starts from files that group and others can read.
    /// </summary>
    private const UnixFileMode Open = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private readonly string root = Path.Combine(Path.GetTempPath(), "jellmire-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // On Windows the tests return before creating the folder. The delete then throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private static void Use(SqliteBackendService service)
    {
        var me = service.LoginWithCustomID(service.TitleId, new DeviceSignInRequest { CustomId = "device", CreateAccount = true }).Value!.SessionTicket;
        Assert.True(service.UpdateUserData(me, new UserDataWriteRequest { Data = new() { ["Level"] = "2" } }).Succeeded);
    }

    [Fact]
    public void A_new_data_folder_and_the_database_with_its_log_files_are_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(root, "data");
        var db = Path.Combine(folder, "backend.db");
        using var service = new SqliteBackendService(db, TestBackend.Quick());
        Use(service);

        Assert.Equal(DataFolder.PrivateFolderMode, File.GetUnixFileMode(folder));
        // SQLite normally removes both log files when the last connection closes, so they are
        // checked before the service is disposed.
        foreach (var file in new[] { db, db + "-wal", db + "-shm" })
        {
            Assert.True(File.Exists(file), file + " is missing");
            Assert.Equal(Private, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void Files_an_older_version_left_readable_by_everyone_are_narrowed_when_the_service_opens()
    {
        if (OperatingSystem.IsWindows()) return;
        var db = Path.Combine(root, "backend.db");
        using (var first = new SqliteBackendService(db, TestBackend.Quick()))
        {
            Use(first);
            // "Another copy" reads through a connection it keeps open: that makes the log files and keeps
            // them there whatever the service does with its own connections.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            other.Open();
            using (var read = other.CreateCommand())
            {
                read.CommandText = "SELECT count(*) FROM sqlite_master;";
                read.ExecuteScalar();
            }
            // As an older version left them, with the log files still there while another copy runs.
            foreach (var file in new[] { db, db + "-wal", db + "-shm" }) File.SetUnixFileMode(file, Open);
            using var second = new SqliteBackendService(db, TestBackend.Quick());
            foreach (var file in new[] { db, db + "-wal", db + "-shm" }) Assert.Equal(Private, File.GetUnixFileMode(file));
        }
    }
}
