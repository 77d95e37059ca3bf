using System.Globalization;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Pickup;

/// <summary>
/// On the player's object in a level: touching an object tagged "Cherry" removes it, pays one
/// Gelcoin ("GX") into the signed-in player's balance and counts it on the level's label.
/// </summary>
public sealed class ItemCollector : Component, ITriggerHandler2D
{
    /// <summary>What one cherry pays.</summary>
    public const int GelcoinPerCherry = 1;

    private int cherries;
    [SceneField] private TextLabel cherriesText = null!;

    // A cherry touched by two of the player's shapes in one step is still one cherry.
    private readonly HashSet<SceneObject> taken = [];

    public void OnTriggerBegin(Shape2D other)
    {
        var cherry = other.Owner;
        if (cherry.Tag != "Cherry" || !taken.Add(cherry)) return;
        Destroy(cherry);
        var request = new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = GelcoinPerCherry };
        var log = Log;
        Engine.Services.Get<BackendClient>().AddUserVirtualCurrency(request, OnAddGelcoinSuccess, OnError);
        cherries++;
        cherriesText.Text = "Gelcoin: " + cherries.ToString(CultureInfo.InvariantCulture);

        // The replies hold nothing of the component, so they log alike after the level is gone.
        void OnAddGelcoinSuccess(CurrencyChangeReply? result) => log.Info("Added Gelcoin!");
        void OnError(BackendError error) => log.Info("Error: " + error.ErrorMessage);
    }
}
