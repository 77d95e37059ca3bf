/*
 * Checks that replies reach their callbacks only as host frames run, and that the harness can
 * change their delay, order, content and outcome. Tests send requests through the client, step the
 * host by a counted number of frames, and then compare what the callbacks recorded. The
 * constructor registers one player, whose session the requests use. Harness settings such as order
 * and timing stay in force within a test until they are set again, while those given with a count
 * of one are used up by the next matching request.
 */
using Jellmire.Engine;

namespace Jellmire.Backend.Tests;

/// <summary>When and how callbacks arrive, and what the harness can make the backend answer.</summary>
public sealed class DeliveryTests : IDisposable
{
    private readonly TestBackend b = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so settings made on one harness
    /// do not reach another test.
    /// </summary>
    public DeliveryTests() => b.Register("Slimy", "slimy@example.com");

    public void Dispose() => b.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_reply_arrives_the_given_number_of_frames_later_never_inside_the_call(int latency)
    {
        b.Harness.LatencyFrames = latency;
        b.Host.Frames(3);
        var sentIn = b.Engine.Time.FrameCount;
        // Null stands for "no reply yet", so a callback that ran inside the call would already
        // show at the first assert.
        long? answeredIn = null;
        b.Client.GetUserData(new UserDataRequest(), _ => answeredIn = b.Engine.Time.FrameCount, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.Null(answeredIn);

        // The three spare frames turn a slightly late reply into a wrong number instead of a
        // missing one. With a latency of 2, five frames run, yet the recorded frame must be sentIn
        // + 2.
        b.Host.Frames(latency + 3);
        Assert.Equal(sentIn + latency, answeredIn);
    }

    [Fact]
    public void A_request_sent_from_a_callback_is_answered_in_a_later_frame()
    {
        var frames = new List<long>();
        b.Client.GetUserData(new UserDataRequest(), _ =>
        {
            // The frame count is read inside the callback, so the list holds delivery frames, and
            // the inner request goes out while a delivery is still running.
            frames.Add(b.Engine.Time.FrameCount);
            b.Client.GetUserInventory(new InventoryRequest(), _ => frames.Add(b.Engine.Time.FrameCount), _ => { });
        }, _ => { });
        b.Host.Frames(4);
        Assert.Equal(2, frames.Count);
        // The gap must be exactly one frame: a first reply in frame 4 puts the second in frame 5.
        // If the running delivery also took up newly sent requests, both numbers would be equal.
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_at_error_level_and_the_next_callbacks_still_run()
    {
        var later = new List<string>();
        // A throwing callback comes before each harmless one, once on the success path here and
        // once on the error path below. A delivery loop that stopped at an exception would leave
        // the list short.
        b.Client.GetUserData(new UserDataRequest(), _ => throw new InvalidOperationException("slime overflow"), _ => { });
        b.Client.GetUserInventory(new InventoryRequest(), _ => later.Add("inventory"), _ => { });
        // No player has this code, so the request fails and its error callback is the one that
        // throws.
        b.Client.AddFriend(new FriendAddRequest { FriendPlayFabId = "nobody" }, _ => { }, _ => throw new FormatException("bad label"));
        b.Client.GetFriendsList(new FriendsListRequest(), _ => later.Add("friends"), _ => { });
        b.Host.Frame();

        Assert.Equal(["inventory", "friends"], later);
        var errors = b.Log.Lines(LogLevel.Error);
        Assert.Contains(errors, l => l.Contains("slime overflow") && l.Contains("GetUserData"));
        Assert.Contains(errors, l => l.Contains("bad label") && l.Contains("AddFriend"));

        // After the two exceptions one more frame runs and a new request is sent, to show that
        // delivery still works and replies are still complete.
        b.Host.Frame();
        Assert.True(b.Ok<InventoryReply>((ok, err) => b.Client.GetUserInventory(new InventoryRequest(), ok, err)).VirtualCurrency!.ContainsKey("GX"));
    }

    /// <summary>
    /// Sends the requests without running a frame between them, so that they fall due together, and
    /// returns their numbers in order of arrival. An error reply is recorded as -1, which no
    /// expected order contains.
    /// </summary>
    private List<int> ArrivalOrder(BackendTestHarness harness, BackendClient client, int count)
    {
        var order = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the callbacks,
            // which run after the loop, would all add the value of count.
            var n = i;
            client.GetUserData(new UserDataRequest(), _ => order.Add(n), _ => order.Add(-1));
        }
        b.Host.Frames(2);
        // A reply still waiting here would be missing from the returned order.
        Assert.Equal(0, harness.Pending);
        return order;
    }

    [Fact]
    public void Replies_due_in_one_frame_come_as_sent_reversed_or_in_a_seeded_shuffle()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5], ArrivalOrder(b.Harness, b.Client, 6));

        b.Harness.Order = ReplyOrder.Reversed;
        Assert.Equal([5, 4, 3, 2, 1, 0], ArrivalOrder(b.Harness, b.Client, 6));

        b.Harness.Order = ReplyOrder.Shuffled;
        b.Harness.Seed = 7;
        var first = ArrivalOrder(b.Harness, b.Client, 6);
        // Setting the same seed again must restart the shuffle, so the second batch repeats the
        // first.
        b.Harness.Seed = 7;
        var second = ArrivalOrder(b.Harness, b.Client, 6);
        Assert.Equal(first, second);
        // Sorting the shuffled numbers shows that each of the six replies came exactly once.
        Assert.Equal([0, 1, 2, 3, 4, 5], first.Order());
        // Select is lazy, so the batches run one by one while the next line counts, each directly
        // after its own seed is set. Only two different orders among five seeds are required,
        // since different seeds may give the same one.
        var seeds = Enumerable.Range(1, 5).Select(s => { b.Harness.Seed = s; return string.Join(",", ArrivalOrder(b.Harness, b.Client, 6)); });
        Assert.True(seeds.Distinct().Count() > 1);
    }

    [Fact]
    public void Per_operation_latency_lets_a_later_request_answer_first()
    {
        // Only this operation is slowed to three frames. The inventory request keeps the usual
        // delay and overtakes it, and four frames are enough for both.
        b.Harness.SetLatency(nameof(BackendClient.GetUserData), 3);
        var order = new List<string>();
        b.Client.GetUserData(new UserDataRequest(), _ => order.Add("data"), _ => { });
        b.Client.GetUserInventory(new InventoryRequest(), _ => order.Add("inventory"), _ => { });
        b.Host.Frames(4);
        Assert.Equal(["inventory", "data"], order);
    }

    [Fact]
    public void A_forced_error_reaches_the_error_callback_and_the_service_never_sees_the_request()
    {
        var details = new ErrorDetailMap { ["Data"] = ["locked", "try later"] };
        b.Harness.ForceError(nameof(BackendClient.UpdateUserData), BackendErrorCode.ServiceUnavailable, "Backend down", details, times: 1);

        var error = b.Fails<DataWriteReply>((ok, err) => b.Client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["DayIndex"] = "4" } }, ok, err));
        Assert.Equal(BackendErrorCode.ServiceUnavailable, error.Error);
        Assert.Equal("Backend down", error.ErrorMessage);
        Assert.Equal("Data: locked, try later", error.DetailsText);
        Assert.Equal(nameof(BackendClient.UpdateUserData), error.Operation);
        // The player's data is still empty, so the forced error was not just put in place of the
        // answer to a write that had been stored.
        Assert.Empty(b.ReadData());

        // The forced error was good for one request, so the same operation now reaches the
        // service.
        b.WriteData(("DayIndex", "5"));
        Assert.Equal("5", b.ReadData()["DayIndex"].Value);
    }

    [Fact]
    public void Replies_can_come_without_their_object_or_their_map()
    {
        b.WriteData(("SlimeInventory", "Pibbo"));
        b.Harness.ReplyWithoutObject(nameof(BackendClient.GetUserData), times: 1);
        b.Harness.ReplyWithoutMap(nameof(BackendClient.GetUserInventory), times: 1);
        b.Harness.ReplyWithoutMap(nameof(BackendClient.GetFriendsList), times: 1);
        b.Harness.ReplyWithoutMap(nameof(BackendClient.GetAccountInfo), times: 1);

        var noObject = b.Call<UserDataReply>((ok, err) => b.Client.GetUserData(new UserDataRequest(), ok, err));
        // A reply without its object still counts as success, so code that handles replies has to
        // check for null separately from errors.
        Assert.True(noObject.Succeeded);
        Assert.Null(noObject.Reply);
        Assert.Null(b.Ok<InventoryReply>((ok, err) => b.Client.GetUserInventory(new InventoryRequest(), ok, err)).VirtualCurrency);
        Assert.Null(b.Ok<FriendsListReply>((ok, err) => b.Client.GetFriendsList(new FriendsListRequest(), ok, err)).Friends);
        Assert.Null(b.Ok<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest(), ok, err)).AccountInfo);

        // The settings are used up by now, and the stored value was never touched by the stripped
        // replies.
        Assert.Equal("Pibbo", b.ReadData()["SlimeInventory"].Value);
        // For this operation the setting is refused at the call itself, before any request is
        // sent.
        Assert.Throws<ArgumentException>(() => b.Harness.ReplyWithoutMap(nameof(BackendClient.UpdateUserData)));
    }

    [Fact]
    public void A_rewritten_reply_can_drop_one_entry_and_a_sign_in_without_a_reply_object_still_signs_in()
    {
        // The function gets the real reply and returns a new one without GX. The stored balance
        // stays as it is, so the second look finds GX again.
        b.Harness.RewriteReply(nameof(BackendClient.GetUserInventory),
            r => new InventoryReply { VirtualCurrency = ((InventoryReply)r!).VirtualCurrency!.Where(kv => kv.Key != "GX").ToDictionary() }, times: 1);
        Assert.False(b.Balances().ContainsKey("GX"));
        Assert.True(b.Balances().ContainsKey("GX"));

        b.Client.ForgetAllCredentials();
        b.Harness.ReplyWithoutObject(nameof(BackendClient.LoginWithPlayFab));
        var a = b.Call<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }, ok, err));
        Assert.Null(a.Reply);
        // Being signed in must not depend on the reply object that the callback receives.
        Assert.True(b.Client.IsClientLoggedIn());
    }

    [Fact]
    public void The_harness_records_each_request_as_it_was_when_sent()
    {
        // Removes what the constructor's registration sent, so that the lists below hold this
        // test's two requests alone.
        b.Harness.ClearSent();
        var data = new Dictionary<string, string?> { ["LastClaimDate"] = "today", ["DayIndex"] = "1" };
        var frame = b.Engine.Time.FrameCount;
        b.Client.UpdateUserData(new UserDataWriteRequest { Data = data }, _ => { }, _ => { });
        // The caller's dictionary changes after the send but before the frame. Both the record and
        // the stored data must keep "1", which needs a copy made during the call.
        data["DayIndex"] = "999";
        data["Sneaky"] = "x";
        b.Client.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 3 }, _ => { }, _ => { });
        b.Host.Frame();

        Assert.Equal([nameof(BackendClient.UpdateUserData), nameof(BackendClient.AddUserVirtualCurrency)], b.Harness.SentOperations);
        var write = Assert.Single(b.Harness.SentRequests<UserDataWriteRequest>());
        Assert.Equal(["LastClaimDate", "DayIndex"], write.Data!.Keys);
        Assert.Equal("1", write.Data["DayIndex"]);
        Assert.Equal(3, Assert.Single(b.Harness.SentRequests<CurrencyChangeRequest>(nameof(BackendClient.AddUserVirtualCurrency))).Amount);
        Assert.All(b.Harness.Sent, s => Assert.Equal(frame, s.Frame));
        Assert.All(b.Harness.Sent, s => Assert.Equal(b.Client.SignedInPlayerId, s.ActsFor));

        var stored = b.ReadData();
        Assert.Equal("1", stored["DayIndex"].Value);
        Assert.False(stored.ContainsKey("Sneaky"));
    }

    [Fact]
    public void Service_work_at_delivery_applies_writes_in_the_order_the_replies_come()
    {
        // With this timing a write is done when its reply is due. Reversed order therefore applies
        // "2" first and "1" last, so "1" remains, whereas work done in sending order would leave
        // "2".
        b.Harness.Timing = ServiceTiming.AtDelivery;
        b.Harness.Order = ReplyOrder.Reversed;
        b.Client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["DayIndex"] = "1" } }, _ => { }, _ => { });
        b.Client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["DayIndex"] = "2" } }, _ => { }, _ => { });
        b.Host.Frame();
        b.Harness.Order = ReplyOrder.AsSent;
        Assert.Equal("1", b.ReadData()["DayIndex"].Value);
    }
}
