/*
 * Checks StoredSettings against real files: reading by kind with defaults, saving through a
 * temporary file that then replaces the old one, setting unreadable files aside, and file
 * permissions. What is on disk is judged by opening a second StoredSettings on the same path,
 * since the first one answers from its own values. The BeforeReplace hook runs between writing the
 * temporary file and the replacement, which lets tests look at that file or fail the save there.
 * Logs come from separate headless hosts, so error lines can be counted per opening.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so each one gets
    /// its own folder. The folder is not created here: tests that place a file beforehand create
    /// it, the others leave that to Save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jellmire-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // A test that returns early on Windows never creates the folder, and Directory.Delete
        // throws on a missing one.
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
        // Nothing has been saved yet, so a fresh reader still gets the default.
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
        // Called with the path of the temporary file. Throwing here stops the save before the
        // replacement, so the settings file keeps the 3 of the first save and never sees the 9.
        s.BeforeReplace = tmp =>
        {
            // What a power cut leaves: a half-written temporary file and no rename.
            File.WriteAllText(tmp, "{\"ints\": {\"UnlockedLev");
            throw new IOException("simulated crash");
        };
        Assert.Throws<IOException>(s.Save);

        var log = new HeadlessHost().Log;
        // The half-written temporary file is still lying beside the settings; opening must neither
        // read it nor report it as an error.
        var reopened = new StoredSettings(FilePath, log);
        Assert.Equal(3, reopened.GetInt("UnlockedLevel", 1));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Three levels of damage: not JSON at all, JSON whose root is not an object, and a right
    /// layout with a value of the wrong type.
    /// </summary>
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
        // The file has to be moved and not copied, so that the path is free for the next save.
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(dir, "settings.json.broken-*"));

        s.SetInt("UnlockedLevel", 2);
        s.Save();
        Assert.Equal(2, new StoredSettings(FilePath).GetInt("UnlockedLevel", 1));
    }

    /// <summary>
    /// One bad entry makes the whole file unreadable. With a duplicate key neither 2 nor 3 is taken
    /// and the default is returned; the huge integer does not fit an int, nor 1e400 a float. In the
    /// case that is not UTF-8, the byte 0xE9 announces a longer sequence but is followed by a plain
    /// quotation mark.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "duplicate key", "{\"ints\": {\"UnlockedLevel\": 2, \"UnlockedLevel\": 3}}"u8.ToArray() },
        { "duplicate section", "{\"ints\": {}, \"ints\": {\"UnlockedLevel\": 3}}"u8.ToArray() },
        { "float under ints", "{\"ints\": {\"UnlockedLevel\": 2.5}}"u8.ToArray() },
        { "null value", "{\"strings\": {\"EquippedSlimeName\": null}}"u8.ToArray() },
        { "number under strings", "{\"strings\": {\"EquippedSlimeName\": 5}}"u8.ToArray() },
        { "section not an object", "{\"ints\": [1, 2]}"u8.ToArray() },
        { "huge integer", "{\"ints\": {\"UnlockedLevel\": 99999999999999999999}}"u8.ToArray() },
        { "huge float", "{\"floats\": {\"Volume\": 1e400}}"u8.ToArray() },
        { "deep nesting", System.Text.Encoding.UTF8.GetBytes("{\"strings\": " + new string('[', 5000) + new string(']', 5000) + "}") },
        { "not UTF-8", [.. "{\"strings\": {\"EquippedSlimeName\": \"Caf"u8, 0xE9, .. "\"}}"u8] },
        { "empty", [] },
        { "only a byte-order mark", [0xEF, 0xBB, 0xBF] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_does_not_read_as_settings_is_set_aside_owner_only_and_the_game_starts_empty(string kind, byte[] content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, content);
        // The bits give rw-r--r--, readable by everyone, so that the narrowing checked below is a
        // real change. Unix file modes are not supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);
        var log = new HeadlessHost().Log;
        var s = new StoredSettings(FilePath, log);

        Assert.Equal(1, s.GetInt("UnlockedLevel", 1));
        Assert.Equal("Pibbo", s.GetString("EquippedSlimeName", "Pibbo"));
        // Assert.Single hands back the one line it found, so this checks the number of errors and
        // the text together.
        Assert.Contains("moved to", Assert.Single(log.Lines(LogLevel.Error)));
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.broken-*"));
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept as it was, for the player to look at
        if (!OperatingSystem.IsWindows()) Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(aside));
        s.SetInt("UnlockedLevel", 2);
        s.Save();
        Assert.Equal(2, new StoredSettings(FilePath).GetInt("UnlockedLevel", 1));
        _ = kind; // names the case in the test list
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_set_aside_and_saves_work_again()
    {
        // Creates a directory at the very path of the settings file, with a subfolder whose
        // survival shows that the contents were moved along.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        var log = new HeadlessHost().Log;
        var s = new StoredSettings(FilePath, log);
        Assert.Single(log.Lines(LogLevel.Error));
        var aside = Assert.Single(Directory.GetDirectories(dir, "settings.json.broken-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        s.SetInt("UnlockedLevel", 4);
        s.Save();
        Assert.Equal(4, new StoredSettings(FilePath).GetInt("UnlockedLevel", 1));
    }

    [Theory]
    [InlineData("UTF-8 with a byte-order mark")]
    [InlineData("UTF-16")]
    public void A_file_saved_by_a_text_editor_with_a_byte_order_mark_still_reads(string how)
    {
        Directory.CreateDirectory(dir);
        // The compiler turns the escape into the letter itself, so the file holds a real non-ASCII
        // character, which comes out wrong if the text is read in the wrong encoding.
        var text = "{\"ints\": {\"UnlockedLevel\": 3}, \"strings\": {\"EquippedSlimeName\": \"Magma\u00e9\"}}";
        // Both encodings are built to write their byte-order mark; the UTF-16 one is
        // little-endian.
        File.WriteAllText(FilePath, text, how == "UTF-16" ? new System.Text.UnicodeEncoding(false, true) : new System.Text.UTF8Encoding(true));
        var log = new HeadlessHost().Log;
        var s = new StoredSettings(FilePath, log);
        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.Equal(3, s.GetInt("UnlockedLevel", 1));
        Assert.Equal("Magma\u00e9", s.GetString("EquippedSlimeName"));
    }

    [Fact]
    public void A_file_and_earlier_set_aside_files_left_readable_by_everyone_are_narrowed_when_opened()
    {
        if (OperatingSystem.IsWindows()) return;
        var s = new StoredSettings(FilePath);
        s.SetInt("UnlockedLevel", 3);
        s.Save();
        var wide = (UnixFileMode)0b110_100_100;
        // Matches the name pattern of files set aside, and so is narrowed together with the
        // settings file, while notes.txt in the same folder keeps its mode.
        var earlier = FilePath + ".broken-20240101000000";
        File.WriteAllText(earlier, "{ not json");
        foreach (var f in new[] { FilePath, earlier }) File.SetUnixFileMode(f, wide);
        var other = Path.Combine(dir, "notes.txt");
        File.WriteAllText(other, "the player's own file");
        File.SetUnixFileMode(other, wide);

        // The file modes are narrowed by opening the settings; the save that follows has nothing
        // to write.
        var reopened = new StoredSettings(FilePath);
        reopened.Save(); // nothing changed: nothing is written, and the file is owner-only all the same
        Assert.Equal(3, reopened.GetInt("UnlockedLevel"));
        Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(FilePath));
        Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(earlier));
        Assert.Equal(wide, File.GetUnixFileMode(other)); // not ours
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_by_TrySave_leaves_no_temporary_file_and_keeps_the_values()
    {
        var s = new StoredSettings(FilePath, new HeadlessHost().Log);
        s.SetInt("UnlockedLevel", 3);
        s.Save();
        var log = new HeadlessHost().Log;
        var failing = new StoredSettings(FilePath, log);
        failing.SetInt("UnlockedLevel", 7);
        // Fails after the temporary file has been written, which is why TrySave has something to
        // remove.
        failing.BeforeReplace = _ => throw new IOException("No space left on device");

        Assert.False(failing.TrySave());
        Assert.Contains("No space left on device", Assert.Single(log.Lines(LogLevel.Error)));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(7, failing.GetInt("UnlockedLevel"));
        Assert.Equal(3, new StoredSettings(FilePath).GetInt("UnlockedLevel"));

        failing.BeforeReplace = null;
        // The retry sets no value again, so the failed attempt must not have marked the 7 as
        // saved; otherwise this save would count as one without changes.
        Assert.True(failing.TrySave());
        Assert.Equal(7, new StoredSettings(FilePath).GetInt("UnlockedLevel"));
    }

    [Fact]
    public void The_settings_file_and_its_temporary_file_are_owner_only_and_a_new_folder_too()
    {
        if (OperatingSystem.IsWindows()) return;
        // Made by the test itself with the system's default mode, so the folder mode is checked on
        // "fresh", which the save has to create.
        Directory.CreateDirectory(dir);
        // A temporary file left readable by everyone (an older version, a crash) is reused.
        File.WriteAllText(FilePath + ".tmp", "{}");
        File.SetUnixFileMode(FilePath + ".tmp", (UnixFileMode)0b110_100_100);

        var nested = Path.Combine(dir, "fresh", "settings.json");
        foreach (var path in new[] { FilePath, nested })
        {
            var s = new StoredSettings(path);
            s.SetInt("UnlockedLevel", 2);
            // Stays null if the hook is never called, which would fail the comparison below.
            UnixFileMode? whileWriting = null;
            // Reads the mode while the temporary file already holds the settings, since narrowing
            // it after the replacement would leave a moment in which others could read it.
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
        // Values are set in an order unlike the expected one: the text comes first and
        // UnlockedLevel before Coins, so the sections and sorted keys in the file must come from
        // the writer.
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
        // Line endings are evened out, so the layout is compared apart from the platform's
        // newline. The expected text has no newline at the end.
        Assert.Equal(expected, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_save_that_changes_nothing_leaves_the_file_alone_and_a_change_or_a_lost_file_is_written()
    {
        var s = new StoredSettings(FilePath);
        s.SetInt("UnlockedLevel", 3);
        s.Save();
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old time stamp works as a marker: a rewrite would replace it with the current time,
        // even if the contents came out the same.
        File.SetLastWriteTimeUtc(FilePath, old);

        s.SetInt("UnlockedLevel", 3);
        s.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(FilePath));
        // Loading must not count as a change either, so a save straight after opening leaves the
        // marker in place.
        var reopened = new StoredSettings(FilePath);
        reopened.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(FilePath));

        s.SetInt("UnlockedLevel", 5);
        s.Save();
        Assert.Equal(5, new StoredSettings(FilePath).GetInt("UnlockedLevel"));

        // The values are the same as at the last save, but the file is gone, so Save has to check
        // for it as well as for changes.
        File.Delete(FilePath);
        s.Save();
        Assert.Equal(5, new StoredSettings(FilePath).GetInt("UnlockedLevel"));
    }
}
