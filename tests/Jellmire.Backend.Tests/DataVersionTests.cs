/*
 * Checks the version number kept for each data key and the writes that depend on it, for both
 * stores through the nested classes. The constructor registers a player and keeps the session
 * ticket; Write and Read then use it to call the service directly, without the client. A write may
 * state the version it expects for some keys, and one mismatch refuses the whole write.
 */
namespace Jellmire.Backend.Tests;

/// <summary>Versioned data writes, on both stores: the embedded service and the shared server.</summary>
public abstract class DataVersionTests : IDisposable
{
    private readonly TestBackend b;
    private readonly string ticket;

    private DataVersionTests(PostgresServers? servers)
    {
        b = new TestBackend(servers: servers);
        b.Register("Slimy", "slimy@example.com");
        ticket = b.Client.SessionTicketForTests!;
    }

    public sealed class OnEmbedded() : DataVersionTests(null);

    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : DataVersionTests(servers);

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Leaving out expected makes the write unconditional. The result is returned unchecked, so
    /// setup calls that ignore it rely on the later asserts.
    /// </summary>
    private ServiceResult<DataWriteReply> Write(Dictionary<string, string?> data, Dictionary<string, long>? expected = null) =>
        b.Service.UpdateUserData(ticket, new UserDataWriteRequest { Data = data, ExpectedVersions = expected });

    private Dictionary<string, UserDataEntry> Read() => b.Service.GetUserData(ticket, new UserDataRequest()).Value!.Data!;

    [Fact]
    public void Each_write_of_a_key_raises_its_version_by_one_with_or_without_a_stated_version()
    {
        Assert.True(Write(new() { ["A"] = "1" }).Succeeded);
        Assert.True(Write(new() { ["A"] = "2", ["B"] = "x" }).Succeeded);
        // A stands at 2 after two writes, so stating 2 lets this one through and raises it to 3. B
        // is stated but not written, so it is checked and stays at 1.
        Assert.True(Write(new() { ["A"] = "3" }, new() { ["A"] = 2, ["B"] = 1 }).Succeeded);
        var data = Read();
        Assert.Equal((3L, "3"), (data["A"].Version, data["A"].Value));
        Assert.Equal((1L, "x"), (data["B"].Version, data["B"].Value));
    }

    [Theory]
    [InlineData(0L)] // it must not exist yet, but it does
    [InlineData(1L)] // read before the last write
    [InlineData(5L)] // a version that never was
    public void A_write_with_any_stale_version_is_refused_whole(long stated)
    {
        Write(new() { ["A"] = "a1", ["C"] = "c1" });
        Write(new() { ["A"] = "a2" }); // A is at 2 now, C at 1
        var before = Read();

        // C's stated version is right and A's is wrong, so the one mismatch must also hold back
        // the new key B and the change to C.
        var r = Write(new() { ["A"] = "new", ["B"] = "new", ["C"] = null }, new() { ["C"] = 1, ["A"] = stated });
        Assert.Equal(BackendErrorCode.DataVersionConflict, r.Error!.Error);
        Assert.Contains("\"A\"", r.Error.DetailsText);
        var after = Read();
        // Sorted because a dictionary promises no order. Equal keys show that B was not added and
        // C is still there; the loop then compares values and versions.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (k, e) in before) Assert.Equal((e.Value, e.Version), (after[k].Value, after[k].Version));
    }

    [Fact]
    public void Version_0_lets_only_the_first_of_two_creators_write()
    {
        // Stating 0 means the key must not exist yet. The first write brings it to version 1, so
        // the second creator's 0 no longer matches.
        Assert.True(Write(new() { ["New"] = "first" }, new() { ["New"] = 0 }).Succeeded);
        Assert.Equal(BackendErrorCode.DataVersionConflict, Write(new() { ["New"] = "second" }, new() { ["New"] = 0 }).Error!.Error);
        Assert.Equal("first", Read()["New"].Value);
    }

    [Theory]
    [InlineData("", 0L, BackendErrorCode.InvalidDataKey)]
    [InlineData("A", -1L, BackendErrorCode.InvalidRequest)]
    public void A_bad_stated_version_is_refused_before_anything_is_written(string key, long version, BackendErrorCode code)
    {
        // The data itself is valid, so the refusal comes from the stated versions: an empty key in
        // one row, a negative number in the other.
        Assert.Equal(code, Write(new() { ["A"] = "v" }, new() { [key] = version }).Error!.Error);
        Assert.False(Read().ContainsKey("A"));
    }
}
