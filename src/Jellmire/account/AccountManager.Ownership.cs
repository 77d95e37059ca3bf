using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Account;

public sealed partial class AccountManager
{
    private bool seedingInFlight;

    /// <summary>The account refresh: starter grant, balance, each slime's controls, owned-first order.</summary>
    public void AlltheStuff()
    {
        InitializeInstance();
        pibboAdder.AddPibboToInventory();
        GetVirtualCurrencies();
        CheckSlimes(SlimeNames.Magma, SlimeNames.Bubble, SlimeNames.Pibbo, SlimeNames.Quartzel);
        SaveLoggedInFlag(1);
        slimeOrderManager.ReorderSlimesBasedOnOwnership(slimeGroup);
    }

    /// <summary>One ownership check per slime, in the order given (each caller has its own order).</summary>
    private void CheckSlimes(params string[] slimeNames)
    {
        foreach (var name in slimeNames)
        {
            var (buy, equip, cover) = name switch
            {
                SlimeNames.Magma => (magmaButton, magmaEquipButton, magmaNotOwnedPanel),
                SlimeNames.Bubble => (bubbleButton, bubbleEquipButton, bubbleNotOwnedPanel),
                SlimeNames.Quartzel => (quartzelButton, quartzelEquipButton, quartzelNotOwnedPanel),
                _ => (pibboButton, pibboEquipButton, pibboNotOwnedPanel),
            };
            CheckSlimeOwnership(name, buy, equip, cover);
        }
    }

    /// <summary>Shows the slime's buy button or its equip button, and its not-owned cover, from the record.</summary>
    private void CheckSlimeOwnership(string slimeName, SceneObject? purchaseButton, SceneObject? equipButton, SceneObject? notOwnedPanel)
    {
        Backend.GetUserData(new UserDataRequest(), result =>
        {
            Log.Info("GetUserData result: " + (result is not null ? "not null" : "null"));
            if (result?.Data is null) return;
            if (!result.Data.TryGetValue(SlimeInventoryRecord.Key, out var entry))
            {
                SeedStarter();
                return;
            }
            var value = entry.Value ?? "";
            Log.Info("Slime names: " + value);
            var owned = SlimeInventoryRecord.Contains(SlimeInventoryRecord.Split(value), slimeName);
            if (purchaseButton != null)
            {
                purchaseButton.SetActive(!owned);
                equipButton!.SetActive(owned);
            }
            if (notOwnedPanel != null) notOwnedPanel.SetActive(!owned);
        }, OnPlayFabError);
    }

    // A player without a record gets the starter once; when its add has landed, one more
    // refresh shows it (the refreshes sent with the add read the record before it).
    private void SeedStarter()
    {
        Log.Info("Player owns no slimes.");
        if (seedingInFlight) return;
        seedingInFlight = true;
        try
        {
            AddSlimeToInventory(SlimeNames.Pibbo, ended: ok =>
            {
                seedingInFlight = false;
                if (ok) AlltheStuff();
            });
        }
        catch
        {
            seedingInFlight = false;
            throw;
        }
        AlltheStuff();
    }

    private void AddSlimeToInventory(string slimeName, Action<bool>? ended = null) =>
        SlimeRecordAdds.Add(Backend, slimeName, new AddReports(OnAddSlimeToInventorySuccess, HandlePlayFabError), ended);

    private void OnAddSlimeToInventorySuccess() => Log.Info("Slime added to inventory successfully!");

    private void HandlePlayFabError(string message) => BackendLog.OneLine(Log, message);
}
