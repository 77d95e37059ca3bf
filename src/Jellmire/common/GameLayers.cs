namespace Jellmire.Common;

/// <summary>The game's layers; declared before the first scene so scenes and physics agree on the numbers.</summary>
public static class GameLayers
{
    public const int Default = Layers.Default;
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Obstacle = 4;
    public const int UI = 5;
    public const int Projectile = 6;
    public const int Pickup = 7;

    public static void Declare() =>
        Layers.Declare("Default", "Ground", "Player", "Enemy", "Obstacle", "UI", "Projectile", "Pickup");
}
