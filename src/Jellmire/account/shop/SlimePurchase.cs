namespace Jellmire.Account.Shop;

/// <summary>An offer paid in Gelcoin.</summary>
public sealed class SlimePurchase : SlimeOffer
{
    protected override string Currency => CurrencyCodes.Gelcoin;
    protected override string BalancePrefix => "Current GX: ";
}
