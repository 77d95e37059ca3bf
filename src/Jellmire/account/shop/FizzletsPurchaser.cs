namespace Jellmire.Account.Shop;

/// <summary>An offer paid in Fizzlets.</summary>
public sealed class FizzletsPurchaser : SlimeOffer
{
    protected override string Currency => CurrencyCodes.Fizzlets;
    protected override string BalancePrefix => "Current Fz: ";
}
