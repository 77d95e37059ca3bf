using System.Runtime.CompilerServices;

namespace Jellmire.Engine.Tests;

/// <summary>The layers and input names these tests' scenes use, declared as a game would at start-up.</summary>
public static class TestLayers
{
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Obstacle = 4;
    public const int UI = 5;
    public const int Projectile = 6;
    public const int Pickup = 7;

    [ModuleInitializer]
    internal static void Declare()
    {
        Layers.Declare("Default", "Ground", "Player", "Enemy", "Obstacle", "UI", "Projectile", "Pickup");
        InputMap.DeclareAxis("Horizontal", [Key.Right, Key.D], [Key.Left, Key.A]);
        InputMap.DeclareAxis("Vertical", [Key.Up, Key.W], [Key.Down, Key.S]);
        InputMap.DeclareButton("Fire1", [Key.LeftControl], mouse: true);
    }
}
