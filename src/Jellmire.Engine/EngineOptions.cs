namespace Jellmire.Engine;

public sealed class EngineOptions
{
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Seconds of scaled time per physics step.</summary>
    public float FixedStep { get; init; } = 0.02f;
    /// <summary>Settings file; null keeps the settings in memory only.</summary>
    public string? SettingsPath { get; init; }
    /// <summary>An existing settings store to use instead of SettingsPath.</summary>
    public StoredSettings? Settings { get; init; }
    public bool EchoLogToConsole { get; init; }
    /// <summary>Run one GUI pass at the end of every Step (headless); a window host runs its own.</summary>
    public bool AutoGuiPass { get; init; } = true;
    /// <summary>Longest frame time Step accepts; a longer frame (a stall, a dragged window) counts as this long.</summary>
    public float MaxFrameTime { get; init; } = float.PositiveInfinity;
    /// <summary>Most physics steps one frame runs; the time beyond them is dropped so slow frames cannot snowball.</summary>
    public int MaxPhysicsSteps { get; init; } = int.MaxValue;
}
