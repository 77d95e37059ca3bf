/*
 * Drives purchases by clicking the shop's buttons and then checks the requests sent, the balance,
 * the stored slime record and what the shop shows. Each test starts from InShop, which signs a
 * fresh player up, adjusts the balance, opens the shop and clears the list of sent requests. A
 * click only starts a purchase; Settle lets the replies arrive, so the checks come after it. The
 * sums rest on a starting balance of 250 Gelcoin, with Bubble at 200 and Magma at 500.
 */
using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Tests.Account;

/// <summary>Buying slimes in the real shop, against the embedded service through the harness.</summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// Returns a signed-up player with the shop open. The sign of gelcoinChange picks add or
    /// subtract and zero sends nothing, so +249 turns the starting 250 into 499. The reach
    /// function, when given, wraps the service the game talks to.
    /// </summary>
    private static GameTestHost InShop(int gelcoinChange = 0, string name = "shopper", Func<IBackendService, IBackendService>? reach = null)
    {
        var g = AccountKit.SignedUp(name, reach);
        if (gelcoinChange != 0)
        {
            var req = new CurrencyChangeRequest { VirtualCurrency = CurrencyCodes.Gelcoin, Amount = Math.Abs(gelcoinChange) };
            if (gelcoinChange > 0) g.Backend.AddUserVirtualCurrency(req, _ => { }, _ => { });
            else g.Backend.SubtractUserVirtualCurrency(req, _ => { }, _ => { });
            g.Settle();
        }
        g.OpenShop();
        // Sign-up writes user data and a balance change sends a currency request, so both are
        // dropped here; the tests' counts and Single calls then see only what came after the shop
        // opened.
        g.Harness.ClearSent();
        return g;
    }

    private static int Subtracts(GameTestHost g) => g.Harness.SentRequests<CurrencyChangeRequest>("SubtractUserVirtualCurrency").Count;

    [Fact]
    public void A_balance_equal_to_the_price_buys_the_slime()
    {
        var g = InShop(gelcoinChange: +250); // 500 GX, Magma costs 500
        g.Click("MagmaBuyButton");
        g.Settle();
        Assert.Equal(500, g.Harness.SentRequests<CurrencyChangeRequest>("SubtractUserVirtualCurrency").Single().Amount);
        Assert.Equal(0, g.Balance(CurrencyCodes.Gelcoin));
        Assert.Equal("Pibbo,Magma", g.Record());
        Assert.True(g.Shows("MagmaEquipButton"));
        Assert.False(g.Shows("MagmaBuyButton"));
        Assert.False(g.Shows("MagmaNotOwnedCover"));
        Assert.True(g.Shows("MagmaOwnedBadge"));
        Assert.True(g.Shows("MagmaSuccessPanel"));
        Assert.Equal("0", g.Ui.TextOf("Canvas/ShopPanel/Wallet/Balance"));
        Assert.Contains("Slime purchased successfully!", g.Host.Log.Lines(LogLevel.Info));
        // owned slimes first
        Assert.Equal(["Magma", "Pibbo"], g.ShopOrder().Take(2).Order());
    }

    /// <summary>
    /// The refusal comes before any payment: no subtract and no data write goes out. One more
    /// Gelcoin makes 500, and the same button then buys.
    /// </summary>
    [Fact]
    public void A_balance_one_below_the_price_is_refused_and_nothing_is_charged_and_the_line_stays_after_a_later_buy()
    {
        var g = InShop(gelcoinChange: +249); // 499 GX
        g.Click("MagmaBuyButton");
        g.Settle();
        Assert.Equal("Not enough currency!", g.Ui.TextOf("MagmaErrorText"));
        Assert.Equal(0, Subtracts(g));
        Assert.Empty(g.Harness.SentRequests<UserDataWriteRequest>());
        Assert.Equal(499, g.Balance(CurrencyCodes.Gelcoin));
        Assert.False(g.Shows("MagmaSuccessPanel"));

        g.Backend.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = CurrencyCodes.Gelcoin, Amount = 1 }, _ => { }, _ => { });
        g.Settle();
        g.Click("MagmaBuyButton");
        g.Settle();
        Assert.Equal("Pibbo,Magma", g.Record());
        Assert.Equal("Not enough currency!", g.Ui.TextOf("MagmaErrorText")); // never cleared
    }

    [Fact]
    public void A_fizzlets_offer_pays_in_fizzlets_and_ignores_a_reply_without_them()
    {
        var g = InShop();
        // The reply to the balance read is swapped once for one holding 900 Gelcoin and no
        // Fizzlets entry. That press must end without a charge or a message; the next one gets the
        // real reply and pays 15 of 20 Fizzlets.
        g.Harness.RewriteReply("GetUserInventory", _ => new InventoryReply { VirtualCurrency = new() { [CurrencyCodes.Gelcoin] = 900 } }, times: 1);
        g.Click("QuartzelBuyButton");
        g.Settle();
        Assert.Equal(0, Subtracts(g));
        Assert.Equal("", g.Ui.TextOf("QuartzelErrorText"));

        g.Click("QuartzelBuyButton");
        g.Settle();
        var sub = g.Harness.SentRequests<CurrencyChangeRequest>("SubtractUserVirtualCurrency").Single();
        Assert.Equal((CurrencyCodes.Fizzlets, 15), (sub.VirtualCurrency, sub.Amount));
        Assert.Equal(5, g.Balance(CurrencyCodes.Fizzlets));
        Assert.Equal(250, g.Balance(CurrencyCodes.Gelcoin));
        Assert.Equal("Pibbo,Quartzel", g.Record());
        Assert.Contains("Current Fz: 5", g.Host.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_second_press_while_the_purchase_is_pending_is_ignored()
    {
        var g = InShop();
        // With six frames of latency the purchase stays open across all three clicks: two before
        // the balance read is answered, one while the subtract travels. A single charge of 200
        // leaves 50.
        g.Harness.LatencyFrames = 6;
        g.Click("BubbleBuyButton");
        g.Click("BubbleBuyButton");
        g.Frames(8);
        g.Click("BubbleBuyButton"); // still pending: the subtract is on its way
        g.Harness.LatencyFrames = 1;
        g.Settle();
        Assert.Equal(1, Subtracts(g));
        Assert.Equal(50, g.Balance(CurrencyCodes.Gelcoin));
        Assert.Equal("Pibbo,Bubble", g.Record());
    }

    [Fact]
    public void A_refused_subtract_adds_nothing()
    {
        var g = InShop();
        g.Harness.ForceError("SubtractUserVirtualCurrency", BackendErrorCode.ServiceUnavailable, "down for a moment", times: 1);
        g.Click("BubbleBuyButton");
        g.Settle();
        Assert.Equal("Pibbo", g.Record());
        Assert.DoesNotContain(g.Harness.SentRequests<UserDataWriteRequest>(), w => w.Data!.ContainsKey(SlimeInventoryRecord.Key));
        Assert.Equal(250, g.Balance(CurrencyCodes.Gelcoin));
        Assert.False(g.Shows("BubbleSuccessPanel"));
        Assert.True(g.Shows("BubbleBuyButton"));
        var errors = g.Host.Log.Lines(LogLevel.Error);
        Assert.Contains("PlayFab Error: down for a moment", errors);
        Assert.Contains("Error Code: ServiceUnavailable", errors);
        Assert.DoesNotContain("Slime purchased successfully!", g.Host.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_failed_add_gives_the_price_back_and_the_offer_can_be_bought_again()
    {
        // Only a service that does not keep purchases leaves the add to the game.
        var g = InShop(reach: s => new ServiceWithoutPurchases(s));
        // The error applies to one call, so the first add fails and the second purchase can go
        // through. The balance runs from 250 to 50, back to 250 with the refund, then to 50 again.
        g.Harness.ForceError("UpdateUserData", BackendErrorCode.ServiceUnavailable, "disk full", times: 1);
        g.Click("BubbleBuyButton");
        g.Settle();
        var back = g.Harness.SentRequests<CurrencyChangeRequest>("AddUserVirtualCurrency").Single();
        Assert.Equal((CurrencyCodes.Gelcoin, 200), (back.VirtualCurrency, back.Amount));
        Assert.Equal(250, g.Balance(CurrencyCodes.Gelcoin));
        Assert.Equal("Pibbo", g.Record());
        Assert.Contains("PlayFab Error: Error while updating user data: disk full", g.Host.Log.Lines(LogLevel.Error));
        Assert.False(g.Shows("BubbleSuccessPanel"));

        g.Click("BubbleBuyButton");
        g.Settle();
        Assert.Equal("Pibbo,Bubble", g.Record());
        Assert.Equal(50, g.Balance(CurrencyCodes.Gelcoin));
    }

    /// <summary>
    /// The shop was opened while signed in, so the button is still there to press; the attempt ends
    /// in a logged NotSignedInException before any request leaves.
    /// </summary>
    [Fact]
    public void A_press_with_nobody_signed_in_does_nothing_visible()
    {
        var g = InShop();
        g.Backend.ForgetAllCredentials();
        g.Settle();
        g.Harness.ClearSent(); // the sign-out's own request to end the session
        g.Click("BubbleBuyButton");
        g.Settle();
        Assert.Empty(g.Harness.Sent);
        Assert.False(g.Shows("BubbleSuccessPanel"));
        Assert.Contains(g.Host.Log.Lines(LogLevel.Error), l => l.StartsWith(nameof(NotSignedInException), StringComparison.Ordinal));
    }
}
