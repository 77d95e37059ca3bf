namespace Jellmire.Engine;

/// <summary>
/// Drives an engine without a window, for tests and tools: fixed frame times, no wall clock.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int screenWidth = 1280, int screenHeight = 720, float frameTime = 1f / 60f, StoredSettings? settings = null)
    {
        FrameTime = frameTime;
        Engine = new Engine(new EngineOptions
        {
            ScreenWidth = screenWidth, ScreenHeight = screenHeight, Settings = settings,
        });
    }

    public HeadlessHost(Engine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    /// <summary>Frame time used by Frame() and Frames() when none is given.</summary>
    public float FrameTime { get; set; }

    public DebugLog Log => Engine.Log;

    public void Load(string sceneName) => Engine.LoadSceneNow(sceneName);

    public void Load(int buildIndex) => Engine.LoadSceneNow(buildIndex);

    public void Frame() => Engine.Step(FrameTime);

    public void Frame(float frameTime) => Engine.Step(frameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Step(FrameTime);
    }

    public void Frames(int count, float frameTime)
    {
        for (var i = 0; i < count; i++) Engine.Step(frameTime);
    }

    /// <summary>Runs frames until at least this much unscaled time has passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Engine.Time.RealTime + seconds - GameClock.Epsilon;
        while (Engine.Time.RealTime < end) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; fails after maxFrames so a test never hangs.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.Step(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }
}
