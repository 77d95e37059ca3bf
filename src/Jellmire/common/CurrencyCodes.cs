namespace Jellmire.Common;

/// <summary>The two soft currencies.</summary>
public static class CurrencyCodes
{
    public const string Gelcoin = "GX";
    public const string Fizzlets = "FZ";
}
