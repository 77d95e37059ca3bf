using System.Globalization;
using Jellmire.Account.Inventory;
using Jellmire.Backend;
using Jellmire.Common;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Shop;

/// <summary>
/// One shop offer: a slime for a fixed price in one currency. A press reads the balances,
/// refuses when the balance is short, else takes the price, and only once it has been taken
/// adds the slime; if the add fails the price is given back. A press while one is pending is ignored.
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
        Backend.GetUserInventory(new InventoryRequest(), OnGetUserInventoryForPurchase, error =>
        {
            pending = false;
            OnPlayFabError(error);
        });
        pending = true;
        accountManager.AlltheStuff();
    }

    private void OnGetUserInventoryForPurchase(InventoryReply? result)
    {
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

    private void SubtractCurrency(int amount)
    {
        try
        {
            Backend.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = Currency, Amount = amount },
                _ => OnSubtractCurrencySuccess(amount), error =>
                {
                    pending = false;
                    OnPlayFabError(error);
                });
        }
        catch
        {
            pending = false;
            throw;
        }
    }

    private void OnSubtractCurrencySuccess(int amount)
    {
        Log.Info("Currency subtracted successfully!");
        try { AddSlimeToInventory(slimeName, ok => OnAddEnded(ok, amount)); }
        catch
        {
            // Signed out in between: nothing can be added or given back for nobody.
            pending = false;
            throw;
        }
    }

    private void OnAddEnded(bool added, int amount)
    {
        if (added)
        {
            pending = false;
            coveredSlimePanel.SetActive(true);
            coveredShopPanel.SetActive(false);
            successPanel.SetActive(true);
            GetUserInventory();
            Log.Info("Slime purchased successfully!");
            accountManager.AlltheStuff();
            return;
        }
        // The slime was not recorded: give the price back.
        Backend.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = Currency, Amount = amount }, _ =>
        {
            pending = false;
            accountManager.AlltheStuff();
        }, error =>
        {
            pending = false;
            OnPlayFabError(error);
        });
    }

    private void AddSlimeToInventory(string name, Action<bool> ended) =>
        SlimeRecordAdds.Add(Backend, name, new AddReports(OnAddSlimeToInventorySuccess, HandlePlayFabError), ended);

    private void OnAddSlimeToInventorySuccess() => Log.Info("Slime added to inventory successfully!");

    private void HandlePlayFabError(string message) => BackendLog.OneLine(Log, message);

    private void OnPlayFabError(BackendError error) => BackendLog.FourLines(Log, error);
}

/// <summary>An offer paid in Gelcoin.</summary>
public sealed class SlimePurchase : SlimeOffer
{
    protected override string Currency => CurrencyCodes.Gelcoin;
    protected override string BalancePrefix => "Current GX: ";
}

/// <summary>An offer paid in Fizzlets.</summary>
public sealed class FizzletsPurchaser : SlimeOffer
{
    protected override string Currency => CurrencyCodes.Fizzlets;
    protected override string BalancePrefix => "Current Fz: ";
}
