namespace Jellmire.Common;

/// <summary>The axes and buttons the game's components read by name.</summary>
public static class GameInput
{
    public static void Declare()
    {
        InputMap.DeclareAxis("Horizontal", [Key.Right, Key.D], [Key.Left, Key.A]);
        InputMap.DeclareAxis("Vertical", [Key.Up, Key.W], [Key.Down, Key.S]);
        InputMap.DeclareButton("Fire1", [Key.LeftControl], mouse: true);
    }
}
