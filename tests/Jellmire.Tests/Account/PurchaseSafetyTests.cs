/*
 * Checks that balance, slime record and daily track stay in step when a purchase or claim meets an
 * account switch, a second copy of the game or an outdated screen. The actions run through the
 * game host, but the results are read by Account straight from the service, so they show what was
 * stored and not what a label says. A new account has 250 Gelcoin and Pibbo; Bubble costs 200 and
 * Magma 500, and the expected numbers follow from these.
 */
using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Tests.Account;

/// <summary>Purchases and claims that nothing can lose: account switches, two copies of the game on one account, stale tracks.</summary>
public class PurchaseSafetyTests
{
    private const string Title = BackendSettings.DefaultTitleId;

    /// <summary>Balance and record of an account, read straight from the service.</summary>
    private static (int Gx, string? Record) Account(GameTestHost g, string name)
    {
        // Signs in with a ticket of its own, so the account can be read whoever the host has
        // signed in. It works only for accounts that use AccountKit.Password.
        var ticket = g.Service.LoginWithPlayFab(Title, new UserNameSignInRequest { Username = name, Password = AccountKit.Password }).Value!.SessionTicket;
        var gx = g.Service.GetUserInventory(ticket, new InventoryRequest()).Value!.VirtualCurrency!["GX"];
        var record = g.Service.GetUserData(ticket, new UserDataRequest()).Value!.Data!.GetValueOrDefault(SlimeInventoryRecord.Key)?.Value;
        g.Service.SignOut(ticket);
        return (gx, record);
    }

    private static void GiveGelcoin(GameTestHost g, int amount)
    {
        // Adds to the balance instead of setting it. Both callbacks are empty, so a failed grant
        // shows only in a later balance check.
        g.Backend.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = CurrencyCodes.Gelcoin, Amount = amount }, _ => { }, _ => { });
        g.Settle();
    }

    /// <summary>
    /// Fourteen cases: seven delays from 0 to 6 frames, each with and without a sign-out. They move
    /// the switch across the successive steps of a purchase.
    /// </summary>
    public static TheoryData<int, bool> Switches
    {
        get
        {
            var cases = new TheoryData<int, bool>();
            for (var frames = 0; frames <= 6; frames++)
            {
                cases.Add(frames, true);  // Sign out, then the other account signs in
                cases.Add(frames, false); // the other account signs in over this one
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_of_account_after_Buy_moves_nothing_to_the_other_account(int framesAfterBuy, bool signOutFirst)
    {
        var g = AccountKit.SignedUp("buyera");
        // Registered on the service directly, so the host stays signed in as the buyer.
        g.Service.RegisterPlayFabUser(Title, new RegistrationRequest { Username = "otherb", Email = "otherb@example.com", Password = AccountKit.Password });
        var other = Account(g, "otherb");
        g.OpenShop();

        g.Click("BubbleBuyButton");
        g.Frames(framesAfterBuy);
        if (signOutFirst) g.Backend.ForgetAllCredentials();
        g.Backend.LoginWithPlayFab(new UserNameSignInRequest { Username = "otherb", Password = AccountKit.Password }, _ => { }, _ => { });
        // Settling twice with thirty frames in between also catches requests that start only after
        // the first replies are in.
        g.Settle();
        g.Frames(30);
        g.Settle();

        // The buyer either kept the price or has the slime it paid for; the other account is as it was.
        var buyer = Account(g, "buyera");
        // Only all or nothing passes: 250 with Pibbo, or 250 - 200 = 50 with Bubble added. A
        // charge without the slime, (50, "Pibbo"), or a slime without the charge, (250,
        // "Pibbo,Bubble"), fails.
        Assert.Contains(buyer, new (int, string?)[] { (250, "Pibbo"), (50, "Pibbo,Bubble") });
        Assert.Equal(other, Account(g, "otherb"));
    }

    [Fact]
    public void A_purchase_whose_charge_lands_after_a_sign_out_is_kept_with_the_buyer_and_logged_once()
    {
        var g = AccountKit.SignedUp("buyera");
        g.OpenShop();
        // The slow charge leaves a gap. The test waits until the request is out and signs out
        // before its answer arrives.
        g.Harness.SetLatency("SubtractUserVirtualCurrency", 10);
        g.Click("BubbleBuyButton");
        g.RunUntil(() => g.Harness.SentRequests<CurrencyChangeRequest>("SubtractUserVirtualCurrency").Count == 1, 100);
        g.Backend.ForgetAllCredentials();
        g.Settle();

        Assert.Equal((50, "Pibbo,Bubble"), Account(g, "buyera"));
        Assert.Single(g.Host.Log.Lines(LogLevel.Info), l => l.Contains("purchase of Bubble", StringComparison.Ordinal));
        // The buyer is no longer signed in, so the finished purchase shows in the record and the
        // log but not as a success panel.
        Assert.False(g.Shows("BubbleSuccessPanel"));
    }

    [Fact]
    public void An_owned_slime_is_refused_by_the_service_and_nothing_is_charged()
    {
        var g = AccountKit.SignedUp("buyera");
        // The lower-case "bubble" must count as owned too, so the refusal ignores case just as the
        // controls do.
        g.SetRecord("Pibbo,bubble");
        g.OpenShop();
        g.Find("BubbleBuyButton").SetActive(true); // as a stale shop would still show it
        g.Click("BubbleBuyButton");
        g.Settle();
        Assert.Equal((250, "Pibbo,bubble"), Account(g, "buyera"));
        Assert.Contains("Error Code: ItemAlreadyOwned", g.Host.Log.Lines(LogLevel.Error));
        Assert.False(g.Shows("BubbleSuccessPanel"));
    }

    /// <summary>Both copies step one frame at a time, so their requests interleave.</summary>
    private static void SettleBoth(GameTestHost a, GameTestHost b)
    {
        // At least five frames run even if nothing is pending yet, so requests that start shortly
        // after a press are not missed. The limit of 400 ends the loop if replies never stop.
        for (var i = 0; i < 400 && (i < 5 || a.Harness.Pending + b.Harness.Pending > 0); i++)
        {
            a.Frame();
            b.Frame();
        }
    }

    /// <summary>
    /// Two different slimes cost 1000 - 500 - 200 = 300. The same slime pressed in both copies must
    /// be paid for once, which leaves 800; null then means that no third name is expected.
    /// </summary>
    [Theory]
    [InlineData("MagmaBuyButton", "BubbleBuyButton", 1000 - 500 - 200, "Magma", "Bubble")]
    [InlineData("BubbleBuyButton", "BubbleBuyButton", 1000 - 200, "Bubble", null)]
    public void Two_copies_buying_at_once_on_one_account_pay_exactly_for_what_they_get(
        string firstPress, string secondPress, int gxAfter, string first, string? second)
    {
        var a = AccountKit.SignedUp("sharer");
        GiveGelcoin(a, 1000 - 250);
        var b = AccountKit.SecondCopy(a, "sharer");
        a.OpenShop();
        b.OpenShop();

        a.Click(firstPress);
        b.Click(secondPress);
        SettleBoth(a, b);

        var (gx, record) = Account(a, "sharer");
        Assert.Equal(gxAfter, gx);
        // A name missing because one copy overwrote the other's record fails here, and so does a
        // name that was added twice.
        var names = SlimeInventoryRecord.Parse(record);
        Assert.Equal(1, names.Count(n => n == "Pibbo"));
        Assert.Equal(1, names.Count(n => n == first));
        if (second is not null) Assert.Equal(1, names.Count(n => n == second));
        Assert.Equal(second is null ? 2 : 3, names.Count);
    }

    [Fact]
    public void A_claim_from_a_stale_track_is_refused_and_the_track_loads_again()
    {
        var g = new GameTestHost();
        g.Engine.Services.Set<TimeProvider>(new FixedClock(new DateTime(2026, 3, 14, 8, 0, 0)));
        g.Register("Pibbo1", password: AccountKit.Password);
        // A day index of 2 makes day 2 the next claim, and this is what the track loads and goes
        // on showing.
        g.WriteData(("DayIndex", "2"), ("LastClaimDate", "x"));
        g.OpenMenu();
        g.Frames(3);
        var track = g.Engine.FindComponent<DailyRewardManager>()!;

        // Another copy of the game claims day 2 and day 3 meanwhile.
        var other = g.Service.LoginWithPlayFab(Title, new UserNameSignInRequest { Username = "Pibbo1", Password = AccountKit.Password }).Value!.SessionTicket;
        // The versions are read afresh on each pass, because the write for "3" changes them and
        // the write for "4" would otherwise be refused as outdated.
        foreach (var day in new[] { "3", "4" })
        {
            var read = g.Service.GetUserData(other, new UserDataRequest()).Value!.Data!;
            Assert.True(g.Service.UpdateUserData(other, new UserDataWriteRequest
            {
                Data = new() { ["LastClaimDate"] = "y", ["DayIndex"] = day },
                ExpectedVersions = new() { ["LastClaimDate"] = read["LastClaimDate"].Version, ["DayIndex"] = read["DayIndex"].Version },
            }).Succeeded);
        }

        track.ClaimReward(2); // this copy still shows day 2 as next: the write would wind the track back to 3
        g.Settle();
        // The stored index stays at 4: the outdated claim is turned down by the version check and
        // does not write 3.
        Assert.Equal("4", g.ReadData()["DayIndex"].Value);
        Assert.Contains(g.Host.Log.Lines(LogLevel.Error), l => l.Contains("DataVersionConflict", StringComparison.Ordinal));
        // The reload shows in the panels: 0 to 4 are inactive and those from 5 on active, which
        // matches day 4 being next.
        Assert.Equal([.. Enumerable.Range(0, track.rewardPanels.Count).Select(i => i > 4)], track.rewardPanels.Select(p => p.ActiveSelf));

        track.ClaimReward(4); // loaded again: the next day is claimable
        g.Settle();
        Assert.Equal("5", g.ReadData()["DayIndex"].Value);
    }
}
