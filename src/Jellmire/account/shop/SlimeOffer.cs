using System.Globalization;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Shop;

/// <summary>
/// One shop offer: a slime for a fixed price in one currency. A press reads the balances,
/// refuses when the balance is short, else takes the price, and only once it has been taken
/// adds the slime; if the add fails and the slime is still missing, the price is given back. A
/// press while one is pending is ignored.
///
/// The subtract names the slime it buys, so a service that keeps purchases records the slime in
/// the same transaction as the charge (and refuses a slime already owned): a crash in between
/// cannot leave the price taken without the slime, and the add then finds it there. Every step
/// of a press acts only for the player who pressed: after a sign-out or a switch of account the
/// rest of the purchase reaches nobody else.
/// </summary>
public abstract class SlimeOffer : Component
{
    public SceneObject? magma;
    public UiButton? purchaseButton;
    public string slimeName = "";
    public int cost = 500;
    public SceneObject coveredSlimePanel = null!;
    public SceneObject successPanel = null!;
    public RichTextLabel errorText = null!;
    public SceneObject coveredShopPanel = null!;
    public AccountManager accountManager = null!;

    private bool pending;

    // The press being carried out: who pressed, and the id that makes its subtract safe to repeat.
    private string? buyer;
    private string? purchaseId;

    protected abstract string Currency { get; }
    protected abstract string BalancePrefix { get; }

    /// <summary>True while a press of this offer is being carried out.</summary>
    internal bool IsPending => pending;

    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    protected override void OnStart()
    {
        coveredSlimePanel.SetActive(false);
        successPanel.SetActive(false);
        accountManager.AlltheStuff();
        GetUserInventory();
    }

    private void GetUserInventory() =>
        Backend.GetUserInventory(new InventoryRequest(), OnGetUserInventorySuccess, OnPlayFabError);

    private void OnGetUserInventorySuccess(InventoryReply? result)
    {
        if (result?.VirtualCurrency is { } map && map.TryGetValue(Currency, out var balance))
            Log.Info(BalancePrefix + balance.ToString(CultureInfo.InvariantCulture));
        else Log.Error("Error getting user inventory!");
    }

    /// <summary>The buy button.</summary>
    public void PurchaseSlime()
    {
        if (pending) return;
        PurchaseSlimeSetUp();
    }

    private void PurchaseSlimeSetUp()
    {
        var pressedBy = Backend.SignedInPlayerId;
        Backend.GetUserInventory(new InventoryRequest(), OnGetUserInventoryForPurchase, error =>
        {
            pending = false;
            OnPlayFabError(error);
        });
        pending = true;
        buyer = pressedBy;
        purchaseId = Guid.NewGuid().ToString("N");
        accountManager.AlltheStuff();
    }

    /// <summary>True while the player who pressed is still the one signed in; otherwise the press ends here, in one line.</summary>
    private bool BuyerStillSignedIn(string step)
    {
        if (Backend.SignedInPlayerId == buyer) return true;
        Log.Info($"The purchase of {slimeName} for player {buyer} stopped {step}: that player is no longer signed in.");
        pending = false;
        return false;
    }

    private void OnGetUserInventoryForPurchase(InventoryReply? result)
    {
        if (!BuyerStillSignedIn("before anything was charged")) return;
        if (result?.VirtualCurrency is not { } map || !map.TryGetValue(Currency, out var balance))
        {
            pending = false;
            return;
        }
        if (balance < cost)
        {
            errorText.Text = "Not enough currency!";
            pending = false;
            return;
        }
        SubtractCurrency(cost);
    }

    private void SubtractCurrency(int amount) =>
        Backend.SubtractUserVirtualCurrency(new CurrencyChangeRequest
        {
            VirtualCurrency = Currency, Amount = amount,
            PurchaseKey = SlimeInventoryRecord.Key, PurchaseItem = slimeName, PurchaseId = purchaseId,
        }, _ => OnSubtractCurrencySuccess(amount), error =>
        {
            pending = false;
            OnPlayFabError(error);
        }, asPlayer: buyer);

    private void OnSubtractCurrencySuccess(int amount)
    {
        Log.Info("Currency subtracted successfully!");
        // The charge (and, with a service that keeps purchases, the slime) stays with the buyer's account.
        if (!BuyerStillSignedIn("after the charge")) return;
        AddSlimeToInventory(slimeName, ok => OnAddEnded(ok, amount));
    }

    private void OnAddEnded(bool added, int amount)
    {
        if (added)
        {
            Purchased();
            return;
        }
        if (!BuyerStillSignedIn("after the charge")) return;
        // The add failed: give the price back only when a fresh read shows the slime really missing
        // (the subtract may have recorded it already, and a refund then would make it free).
        Backend.GetUserData(new UserDataRequest(), reply =>
        {
            if (reply?.Data is { } data && SlimeInventoryRecord.Contains(SlimeInventoryRecord.Parse(data.GetValueOrDefault(SlimeInventoryRecord.Key)?.Value), slimeName))
            {
                Purchased();
                return;
            }
            Refund(amount);
        }, error =>
        {
            pending = false;
            OnPlayFabError(error);
        }, asPlayer: buyer);
    }

    private void Purchased()
    {
        if (!BuyerStillSignedIn("after the slime was recorded")) return;
        pending = false;
        coveredSlimePanel.SetActive(true);
        coveredShopPanel.SetActive(false);
        successPanel.SetActive(true);
        GetUserInventory();
        Log.Info("Slime purchased successfully!");
        accountManager.AlltheStuff();
    }

    private void Refund(int amount) =>
        Backend.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = Currency, Amount = amount }, _ =>
        {
            pending = false;
            if (Backend.SignedInPlayerId == buyer) accountManager.AlltheStuff();
        }, error =>
        {
            pending = false;
            OnPlayFabError(error);
        }, asPlayer: buyer);

    private void AddSlimeToInventory(string name, Action<bool> ended) =>
        SlimeRecordAdds.Add(Backend, name, new AddReports(OnAddSlimeToInventorySuccess, HandlePlayFabError), ended, buyer);

    private void OnAddSlimeToInventorySuccess() => Log.Info("Slime added to inventory successfully!");

    private void HandlePlayFabError(string message) => BackendLog.OneLine(Log, message);

    private void OnPlayFabError(BackendError error) => BackendLog.FourLines(Log, error);
}
