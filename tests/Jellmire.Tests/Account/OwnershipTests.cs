/*
 * Checks how the account refresh, AlltheStuff, turns the stored slime record into visible buy and
 * equip controls, and how balance reads reach the labels and the log. A test signs up through
 * AccountKit, sets the record, starts the refresh and lets the replies settle before it looks at
 * the screen. A record that is missing (null) and one that is present but empty ("") take
 * different paths: only the missing one is seeded with the starter.
 */
using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Tests.Account;

/// <summary>The account refresh: each slime's controls follow the record; a missing record is seeded once.</summary>
public class OwnershipTests
{
    private static readonly string[] Slimes = [SlimeNames.Magma, SlimeNames.Bubble, SlimeNames.Quartzel, SlimeNames.Pibbo];

    /// <summary>
    /// An owned slime shows its equip button, and one that is not owned shows its buy button and
    /// cover instead. Passing no names demands that all four slimes look not owned.
    /// </summary>
    private static void AssertOwned(GameTestHost g, params string[] owned)
    {
        foreach (var s in Slimes)
        {
            var has = owned.Contains(s);
            Assert.True(has == g.Shows(s + "EquipButton"), $"{s} equip button");
            Assert.True(has != g.Shows(s + "BuyButton"), $"{s} buy button");
            Assert.True(has != g.Shows(s + "NotOwnedCover"), $"{s} cover");
        }
    }

    /// <summary>
    /// Names are split at commas and matched without regard to case, but spaces count: " Magma" is
    /// not Magma, so that row owns nothing at all.
    /// </summary>
    [Theory]
    [InlineData("magma,Pibbo", new[] { "Magma", "Pibbo" })]
    [InlineData(" Magma", new string[0])]
    [InlineData("Quartzel,bubble,MAGMA,pibbo", new[] { "Magma", "Bubble", "Quartzel", "Pibbo" })]
    public void The_controls_follow_the_record_ignoring_case_and_nothing_else(string record, string[] owned)
    {
        var g = AccountKit.SignedUp("owner");
        g.SetRecord(record);
        g.Manager().AlltheStuff();
        g.Settle();
        AssertOwned(g, owned);
    }

    [Fact]
    public void An_emptied_record_shows_every_slime_as_not_owned_and_seeds_nothing()
    {
        var g = AccountKit.SignedUp("emptied");
        g.SetRecord("");
        // Sign-up may already have logged this line, so the count is compared with its earlier
        // value and not with zero.
        var seeded = g.Count("Player owns no slimes.");
        g.Manager().AlltheStuff();
        g.Settle();
        AssertOwned(g); // the checks read "" before the starter grant's write landed
        Assert.Equal(seeded, g.Count("Player owns no slimes."));
        // The starter grant still writes Pibbo into the empty record. The screen shows it only
        // after another refresh, because its checks had read the older value.
        Assert.Equal("Pibbo", g.Record());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the writes land late, so every check of the seeding's refresh still finds no record
    public void A_missing_record_is_seeded_once_and_one_more_refresh_shows_the_starter(bool slowWrites)
    {
        var g = AccountKit.SignedUp("seeded");
        g.SetRecord(null);
        g.Harness.ClearSent();
        if (slowWrites)
        {
            g.Harness.Timing = ServiceTiming.AtDelivery;
            g.Harness.SetLatency("UpdateUserData", 8);
        }
        // Each refresh makes four checks. With quick writes the seeding's own refresh finds the
        // record, so four lines are added; with slow ones its four checks find nothing either,
        // which makes eight.
        var before = g.Count("Player owns no slimes.");
        g.Manager().AlltheStuff();
        g.Settle();
        Assert.Equal("Pibbo", g.Record());
        // Other data is written with the same request type, so only writes that hold the record's
        // key count. There must be one even when the second refresh also finds the record missing.
        var writes = g.Harness.SentRequests<UserDataWriteRequest>().Count(w => w.Data!.ContainsKey(SlimeInventoryRecord.Key));
        Assert.Equal(1, writes);
        // the refresh, the seeding's own refresh and the catch-up after the add: three balance reads, no more
        Assert.Equal(3, g.Harness.SentRequests<InventoryRequest>().Count);
        // at least the first refresh's four checks; only the first seeding added and refreshed
        Assert.Equal(slowWrites ? 8 : 4, g.Count("Player owns no slimes.") - before);
        AssertOwned(g, SlimeNames.Pibbo);
    }

    [Fact]
    public void A_refresh_with_nobody_signed_in_switches_the_login_card_and_stops()
    {
        var g = AccountKit.SignedUp("gone");
        g.Backend.ForgetAllCredentials();
        // The 7 is a marker: reading it back unchanged shows that the refresh left the setting
        // alone.
        g.Engine.Settings.SetInt(SettingKeys.IsUserLoggedIn, 7);
        g.Manager().loggedIn = false;
        g.Harness.ClearSent();
        // The exception reaches the caller directly, but the login card has been switched on by
        // then. No request goes out.
        Assert.Throws<NotSignedInException>(() => g.Manager().AlltheStuff());
        Assert.True(g.Find("Canvas/LoginPanel/Card").ActiveSelf);
        Assert.Equal(7, g.Engine.Settings.GetInt(SettingKeys.IsUserLoggedIn));
        Assert.Empty(g.Harness.Sent);
    }

    [Fact]
    public void A_balance_reply_without_gelcoin_leaves_both_labels()
    {
        var g = AccountKit.SignedUp("nogx");
        // The reply names only the other currency. The labels must then keep the 250 from sign-up
        // and not fall to zero.
        g.Harness.RewriteReply("GetUserInventory", _ => new InventoryReply { VirtualCurrency = new() { [CurrencyCodes.Fizzlets] = 3 } }, times: 1);
        g.Manager().GetVirtualCurrencies();
        g.Settle();
        Assert.Equal("250", g.Ui.TextOf("Canvas/MainMenuPanel/GelcoinCard/Balance"));
        Assert.Equal("250", g.Ui.TextOf("Canvas/ShopPanel/Wallet/Balance"));
    }

    [Fact]
    public void A_failed_balance_read_logs_error_and_its_report_at_info_level()
    {
        var g = AccountKit.SignedUp("failing");
        g.Harness.ForceError("GetUserInventory", BackendErrorCode.ServiceUnavailable, "later", times: 1);
        g.Manager().GetVirtualCurrencies();
        g.Settle();
        var info = g.Host.Log.Lines(LogLevel.Info);
        // Takes the last "Error" line because sign-up has logged before; the report has to be the
        // line right after it.
        var i = info.ToList().LastIndexOf("Error");
        Assert.StartsWith("GetUserInventory failed with ServiceUnavailable (1002): later", info[i + 1]);
    }
}
