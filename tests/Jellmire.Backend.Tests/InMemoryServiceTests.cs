/*
 * Runs two in-memory services side by side, each with its own client, on one harness and one host.
 * Callbacks write to a shared list, and each host frame delivers the replies to both clients.
 */
using Jellmire.Backend.Embedded;
using Jellmire.Engine;

namespace Jellmire.Backend.Tests;

/// <summary>The file-less service that tests of the game can run against.</summary>
public sealed class InMemoryServiceTests
{
    [Fact]
    public void An_in_memory_service_keeps_the_rules_and_each_one_is_separate()
    {
        var host = new HeadlessHost();
        var harness = new BackendTestHarness(host.Engine);
        using var first = SqliteBackendService.InMemory(TestBackend.Quick());
        using var second = SqliteBackendService.InMemory(TestBackend.Quick());
        using var a = harness.CreateClient(first);
        using var b = harness.CreateClient(second);

        var answers = new List<string>();
        void Fail(BackendError e) => answers.Add(e.Error.ToString());
        // The same name and e-mail go to both services, and both registrations must succeed, so
        // neither may see the other's player.
        a.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "s@example.com", Password = "secret1" }, _ => answers.Add("a"), Fail);
        b.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "s@example.com", Password = "secret1" }, _ => answers.Add("b"), Fail);
        // The registrations have to be answered before the next requests, which need a signed-in
        // player.
        host.Frame();
        a.UpdateUserData(new UserDataWriteRequest { Data = new() { ["SlimeInventory"] = "" } }, _ => { }, Fail);
        // 251 is more GX than the new player holds, so the subtraction must fail and "overspent"
        // must not appear.
        a.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 251 }, _ => answers.Add("overspent"), Fail);
        host.Frame();
        UserDataReply? dataA = null, dataB = null;
        a.GetUserData(new UserDataRequest(), r => dataA = r, Fail);
        b.GetUserData(new UserDataRequest(), r => dataB = r, Fail);
        host.Frame();

        Assert.Equal(["a", "b", nameof(BackendErrorCode.InsufficientFunds)], answers);
        Assert.Equal("", dataA!.Data!["SlimeInventory"].Value);
        Assert.Empty(dataB!.Data!);
        Assert.Null(first.DatabasePath);
    }
}
