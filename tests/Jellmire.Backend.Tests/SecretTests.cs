/*
 * Checks how the embedded service keeps credentials by reading its raw files and its log, not by
 * asking the service. The first test signs in by several routes, collects each secret used or
 * issued, and searches for them while the service is open and again after it is closed. The others
 * recompute the stored password hashes and confirm write-ahead logging, the reason the search
 * covers the files beside the database too.
 */
using System.Security.Cryptography;
using System.Text;

namespace Jellmire.Backend.Tests;

public sealed class SecretTests : IDisposable
{
    /// <summary>
    /// A round count unlike the default, so finding 1234 in a row proves that the setting reached
    /// the hash.
    /// </summary>
    private readonly TestBackend b = new(new BackendSettings { PasswordIterations = 1234 });

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Searches for both UTF-8 and UTF-16 bytes, since SQLite can store text in either encoding.
    /// </summary>
    private static bool Holds(byte[] haystack, string secret) =>
        haystack.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) >= 0 ||
        haystack.AsSpan().IndexOf(Encoding.Unicode.GetBytes(secret)) >= 0;

    // A -wal or -shm file may go between the listing and the read (the service closing a connection): a file that is gone holds nothing.
    private IEnumerable<(string File, byte[] Bytes)> DatabaseFiles()
    {
        foreach (var f in Directory.GetFiles(b.Folder))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(f); }
            catch (FileNotFoundException) { continue; }
            yield return (Path.GetFileName(f), bytes);
        }
    }

    [Fact]
    public void No_password_session_ticket_or_device_id_is_in_the_database_files_or_the_log()
    {
        const string password = "Gooey-Secret-Pass-8817";
        const string device = "device-4F1C-secret-id";
        var secrets = new List<string> { password, device };

        b.Register("Slimy", "slimy@example.com", password);
        secrets.Add(b.Client.SessionTicketForTests!);
        b.Client.ForgetAllCredentials();
        b.SignIn("Slimy", password);
        secrets.Add(b.Client.SessionTicketForTests!);
        b.Ok<SignInReply>((ok, err) => b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = "slimy@example.com", Password = password }, ok, err));
        secrets.Add(b.Client.SessionTicketForTests!);
        b.WriteData(("SlimeInventory", "Pibbo"));
        // The wrong password contains the right one, so a log line quoting the failed attempt
        // would be caught by the same search.
        b.Fails<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = password + "x" }, ok, err));
        b.Ok<RecoveryMailReply>((ok, err) => b.Client.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = "slimy@example.com", TitleId = b.Client.TitleId }, ok, err));
        b.Ok<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = device, CreateAccount = true }, ok, err));
        secrets.Add(b.Client.SessionTicketForTests!);
        // Password, device id and four tickets: from registration, name, e-mail and device
        // sign-in. Distinct values also show that each sign-in issued a new ticket.
        Assert.Equal(6, secrets.Distinct().Count());

        void Scan()
        {
            var files = DatabaseFiles().ToList();
            Assert.Contains(files, f => f.File == "backend.db");
            foreach (var (file, bytes) in files)
                foreach (var secret in secrets)
                    Assert.False(Holds(bytes, secret), $"{file} holds a secret in the clear");
        }

        Scan(); // with the write-ahead log still beside the file
        // A control: the e-mail address is stored readable, so the search must find it. The files
        // are joined because it may be in the main file or still in the write-ahead log.
        Assert.True(Holds(DatabaseFiles().SelectMany(f => f.Bytes).ToArray(), "slimy@example.com"), "the scan would not see plain text");
        // Closing the last connection normally moves the write-ahead log into the main file, so
        // the second scan sees the pages in their final place.
        b.Sqlite.Dispose();
        Scan();

        foreach (var line in b.Log.Lines())
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, line);
    }

    [Fact]
    public void A_password_is_kept_as_a_salted_PBKDF2_SHA256_hash_with_its_round_count()
    {
        b.Register("First", "first@example.com", "same-password");
        b.Register("Second", "second@example.com", "same-password");

        using var c = Db.Open(b.DatabasePath);
        var rows = Db.Rows(c, "SELECT password_hash, password_salt, password_iterations FROM players ORDER BY username;");
        Assert.Equal(2, rows.Count);
        foreach (var row in rows)
        {
            var hash = (byte[])row[0]!;
            var salt = (byte[])row[1]!;
            Assert.Equal(1234L, row[2]);
            Assert.Equal(16, salt.Length);
            // Recomputed from the row's own salt and round count, with 32 bytes of output, so a
            // change to any hash parameter fails here.
            Assert.Equal(Rfc2898DeriveBytes.Pbkdf2("same-password", salt, 1234, HashAlgorithmName.SHA256, 32), hash);
        }
        // The same password on two accounts must give different salts and therefore different
        // hashes.
        Assert.NotEqual((byte[])rows[0][1]!, (byte[])rows[1][1]!);
        Assert.NotEqual((byte[])rows[0][0]!, (byte[])rows[1][0]!);
        // Pins the default, which the lower count used in this class would otherwise hide.
        Assert.Equal(600_000, new BackendSettings().PasswordIterations);
    }

    [Fact]
    public void The_database_runs_in_WAL_mode()
    {
        // WAL mode is recorded in the database file, so a separate connection can report it.
        using var c = Db.Open(b.DatabasePath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
    }
}
