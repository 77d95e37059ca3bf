using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Account.Inventory;

/// <summary>Grants the starter slime, free, to a signed-in player who does not have it yet.</summary>
public sealed class PibboAdder : Component
{
    private static readonly PerEngine<PibboAdder> Slot = new();

    /// <summary>The adder created last.</summary>
    public static PibboAdder? Instance
    {
        get => Slot.Value;
        private set => Slot.Value = value;
    }

    public AccountManager AccountManager = null!;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        if (AccountManager.loggedIn) AddPibboToInventory();
        else Log.Info("Not SIgned in so sign in or sign up sto add pibbo");
    }

    /// <summary>Sends the grant's read and returns; the rest comes with the replies.</summary>
    public void AddPibboToInventory() =>
        SlimeRecordAdds.Add(Engine.Services.Get<BackendClient>(), SlimeNames.Pibbo,
            new AddReports(OnUpdateUserDataSuccess, HandlePlayFabError));

    private void OnUpdateUserDataSuccess() => Log.Info("Pibbo added to inventory successfully!");

    private void HandlePlayFabError(string errorMessage)
    {
        BackendLog.OneLine(Log, errorMessage);
        Log.Info("Error while adding Pibbo to the inventory!");
    }
}
