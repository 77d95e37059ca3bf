namespace Jellmire.Common;

/// <summary>Keys of the device's stored settings.</summary>
public static class SettingKeys
{
    public const string IsUserLoggedIn = "IsUserLoggedIn";
    public const string EquippedSlimeName = "EquippedSlimeName";
    public const string UnlockedLevel = "UnlockedLevel";
}
