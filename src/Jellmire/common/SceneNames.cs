namespace Jellmire.Common;

/// <summary>Scene names the game loads by name.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Level1 = "Level1";
    public const string Level1Adventure = "Level1Adventure";
    public const string Level1Test = "Level1Test";

    /// <summary>"Level " followed by the number in decimal, one space between.</summary>
    public static string Level(int number) => "Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Tags objects carry.</summary>
public static class Tags
{
    public const string GameMusic = "GameMusic";
    public const string Searchable = "Searchable";
    public const string Cherry = "Cherry";
    public const string Trap = "Trap";
    public const string Ground = "ground";
}

/// <summary>Keys of the device's stored settings.</summary>
public static class SettingKeys
{
    public const string IsUserLoggedIn = "IsUserLoggedIn";
    public const string EquippedSlimeName = "EquippedSlimeName";
    public const string UnlockedLevel = "UnlockedLevel";
}
