namespace Jellmire.Common.ProceduralArt;

/// <summary>The sprites of one slime, by resource name.</summary>
public sealed record SlimeSprites(
    string SlimeName, string Idle, string[] IdleFrames, string Jump, string Wink, string Death,
    string Portrait, string OverHead);
