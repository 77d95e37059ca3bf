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
