/*
 * Tests the settings store against real files in a temporary folder: reading by kind, saving,
 * recovery from bad files, permissions and file layout. Values set on a StoredSettings stay in
 * memory until Save, so tests open a second instance on the same path to see what reached the
 * disk. Save writes a temporary file and then puts it in place of the real one; the BeforeReplace
 * hook runs between those two steps and lets tests inspect or break them.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder
    /// name. Nothing is created here: Save makes the folder when it is missing, and tests that
    /// place files there first create it themselves.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jellmire-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that returns early never creates
        // one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_read_back_by_kind_with_defaults_and_persist_only_after_a_save()
    {
        var s = new StoredSettings(FilePath);
        Assert.Equal(1, s.GetInt("UnlockedLevel", 1));
        Assert.Equal("Pibbo", s.GetString("EquippedSlimeName", "Pibbo"));
        s.SetInt("IsUserLoggedIn", 1);
        s.SetFloat("Volume", 0.25f);
        s.SetString("EquippedSlimeName", "Magma");
        // The new instance reads from disk and gets the default, which proves that the three Set
        // calls wrote nothing yet.
        Assert.Equal(0, new StoredSettings(FilePath).GetInt("IsUserLoggedIn", 0));

        s.Save();
        var again = new StoredSettings(FilePath);
        Assert.Equal(1, again.GetInt("IsUserLoggedIn", 0));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("Magma", again.GetString("EquippedSlimeName", "Pibbo"));
        Assert.Equal(-5, again.GetInt("EquippedSlimeName", -5)); // a text is not an integer
    }

    [Fact]
    public void A_crash_during_a_save_leaves_the_previous_file_whole()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("UnlockedLevel", 3);
        s.Save();

        s.SetInt("UnlockedLevel", 9);
        s.BeforeReplace = tmp =>
        {
            // What a power cut leaves: a half-written temporary file and no rename.
            File.WriteAllText(tmp, "{\"ints\": {\"UnlockedLev");
            // Throwing from the hook stops Save before the replacement, so the real file still
            // holds 3 while the temporary one holds broken text.
            throw new IOException("simulated crash");
        };
        Assert.Throws<IOException>(s.Save);

        var log = new HeadlessHost().Log;
        var reopened = new StoredSettings(FilePath, log);
        Assert.Equal(3, reopened.GetInt("UnlockedLevel", 1));
        // The leftover temporary file must not be read or reported when the settings are opened
        // again.
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"UnlockedLevel\": \"three\"}}")]
    public void An_unreadable_file_is_set_aside_with_an_error_line_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        var log = new HeadlessHost().Log;
        var s = new StoredSettings(FilePath, log);
        Assert.Equal(1, s.GetInt("UnlockedLevel", 1));
        Assert.Single(log.Lines(LogLevel.Error));
        Assert.False(File.Exists(FilePath));
        // The bad file is renamed and not deleted, so its content is kept, and the later Save can
        // write a new file under the normal name.
        Assert.Single(Directory.GetFiles(dir, "settings.json.broken-*"));

        s.SetInt("UnlockedLevel", 2);
        s.Save();
        Assert.Equal(2, new StoredSettings(FilePath).GetInt("UnlockedLevel", 1));
    }

    [Fact]
    public void The_settings_file_and_its_temporary_file_are_owner_only_and_a_new_folder_too()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        // A temporary file left readable by everyone (an older version, a crash) is reused.
        File.WriteAllText(FilePath + ".tmp", "{}");
        // Read and write for the owner, read for group and others. Save must tighten this mode
        // when it reuses the file.
        File.SetUnixFileMode(FilePath + ".tmp", (UnixFileMode)0b110_100_100);

        var nested = Path.Combine(dir, "fresh", "settings.json");
        // The first path meets the leftover temporary file in an existing folder. The second makes
        // Save create the folder "fresh" as well.
        foreach (var path in new[] { FilePath, nested })
        {
            var s = new StoredSettings(path);
            s.SetInt("UnlockedLevel", 2);
            UnixFileMode? whileWriting = null;
            // The mode is read while the data is still in the temporary file, because checking the
            // final file alone would miss a time when others could read it.
            s.BeforeReplace = tmp => whileWriting = OperatingSystem.IsWindows() ? null : File.GetUnixFileMode(tmp);
            s.Save();
            Assert.Equal(DataFolder.PrivateFileMode, whileWriting);
            Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(path));
        }
        Assert.Equal(DataFolder.PrivateFolderMode, File.GetUnixFileMode(Path.Combine(dir, "fresh")));
    }

    [Fact]
    public void The_file_keeps_its_layout_sections_sorted_keys_and_escaped_texts()
    {
        var s = new StoredSettings(FilePath);
        s.SetString("Name", "Bob \"the\" Blob");
        s.SetInt("UnlockedLevel", 4);
        s.SetFloat("Volume", 0.45f);
        s.SetInt("Coins", -2);
        s.Save();
        var expected = string.Join("\n",
            "{",
            "  \"version\": 1,",
            "  \"ints\": {",
            "    \"Coins\": -2,",
            "    \"UnlockedLevel\": 4",
            "  },",
            "  \"floats\": {",
            "    \"Volume\": 0.45",
            "  },",
            "  \"strings\": {",
            "    \"Name\": \"Bob \\u0022the\\u0022 Blob\"",
            "  }",
            "}");
        // Coins was set after UnlockedLevel but comes first, since keys are sorted. Line endings
        // are made uniform so that the comparison does not depend on the platform.
        Assert.Equal(expected, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_save_that_changes_nothing_leaves_the_file_alone_and_a_change_or_a_lost_file_is_written()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("UnlockedLevel", 3);
        s.Save();
        // A time far in the past serves as a marker: any write would move it to the present, so no
        // waiting between saves is needed.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(FilePath, old);

        s.SetInt("UnlockedLevel", 3);
        s.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(FilePath));
        var reopened = new StoredSettings(FilePath);
        reopened.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(FilePath));

        s.SetInt("UnlockedLevel", 5);
        s.Save();
        Assert.Equal(5, new StoredSettings(FilePath).GetInt("UnlockedLevel"));

        File.Delete(FilePath);
        // No value changed since the last save, yet the file must come back. Save therefore cannot
        // rely on unchanged values alone; a missing file also calls for a write.
        s.Save();
        Assert.Equal(5, new StoredSettings(FilePath).GetInt("UnlockedLevel"));
    }
}
