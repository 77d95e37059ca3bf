using Jellmire.Engine;
using Raylib_cs;

namespace Jellmire.Desktop;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// Runs an engine in a native window: a resizable 1280 x 720 window at 60 frames per second
/// with vsync. Each frame it feeds mouse (pointer 0 and "Fire1"), keyboard, typed characters and
/// clipboard paste into the engine, steps it with the real frame time (at most 0.1 s), and draws
/// the world, the canvases and the GUI pass. Escape does not close the window; the close button
/// does, after which shutdown hooks run and the window's resources are freed.
/// With a script (<see cref="DesktopOptions.ScriptPath"/>) it runs the script's steps instead of
/// reading real input, with a fixed frame time of 1/60 s, and exits with the script's result.
/// </summary>
public sealed class DesktopHost
{
    private Engine engine;
    private readonly Func<Engine>? makeEngine;
    private readonly DesktopOptions options;
    private readonly List<Action> shutdownHooks = [];
    private bool quitRequested;
    private int exitCode;

    public DesktopHost(Engine engine, DesktopOptions? options = null)
    {
        this.engine = engine;
        this.options = options ?? new DesktopOptions();
    }

    /// <summary>
    /// A host whose engine is made by <paramref name="makeEngine"/> on the set-up thread of
    /// <see cref="Run"/>, while the window opens (so the window is not kept waiting for it).
    /// <see cref="Engine"/> is there from the start of the set-up on.
    /// </summary>
    public DesktopHost(Func<Engine> makeEngine, DesktopOptions? options = null)
    {
        this.makeEngine = makeEngine ?? throw new ArgumentNullException(nameof(makeEngine));
        this.options = options ?? new DesktopOptions();
        engine = null!;
    }

    /// <summary>An engine set up for a window: GUI passes are run by the host, after drawing the canvases.</summary>
    public static Engine CreateEngine(DesktopOptions options, string? settingsPath = null) => new(new EngineOptions
    {
        ScreenWidth = options.Width, ScreenHeight = options.Height, AutoGuiPass = false,
        SettingsPath = settingsPath, EchoLogToConsole = true, MaxFrameTime = 0.1f, MaxPhysicsSteps = 8,
    });

    public Engine Engine => engine;

    /// <summary>Runs when the window closes, before its resources go (flush what must be saved).</summary>
    public void AddShutdownHook(Action hook) => shutdownHooks.Add(hook);

    /// <summary>Ends the loop after the current frame.</summary>
    public void Quit(int code = 0)
    {
        exitCode = code;
        quitRequested = true;
    }

    /// <summary>
    /// Opens the window and runs until it closes; returns the exit code. <paramref name="prepare"/>
    /// (setting up the game and loading its first scene) runs on another thread while the window
    /// opens, and has the engine to itself until the first frame; its failure is thrown here.
    /// </summary>
    public int Run(Action? prepare = null)
    {
        ScriptRunner? script = null;
        if (makeEngine is null && !TryLoadScript(out script)) return 2;

        using var fonts = new FontSet();
        var window = OpenWindow(fonts, prepare, script, out var failed);
        if (window is null) return failed;
        try
        {
            while (!quitRequested && !Raylib.WindowShouldClose() && Frame(window)) { }
        }
        finally { Shutdown(window); }
        return exitCode;
    }

    // What the frames use, from the window's set-up to its shutdown.
    private sealed record OpenedWindow(FontSet Fonts, Renderer Renderer, InputFeeder Feeder, AudioPlayer Audio, FrameClock Clock, FramePacer Pacer, ScriptRunner? Script);

    // Window set-up. The game's set-up, the input connection and the audio device are under way
    // while the window opens; null (with the exit code) when the run ends before its first frame.
    private OpenedWindow? OpenWindow(FontSet fonts, Action? prepare, ScriptRunner? script, out int failed)
    {
        failed = 0;
        var make = makeEngine;
        var measured = false;
        X11InputEvents? inputEvents = null;
        using var preparing = new Preparation(() =>
        {
            inputEvents = X11InputEvents.TryOpen(); // a connection of its own: no need to wait for the window
            if (make is not null) engine = make();
            prepare?.Invoke();
            // With the fonts' widths at hand the first layout is done here, not in the first frame.
            if (!fonts.MeasuresWithoutWindow()) return;
            engine.Ui.TextMeasurer = new FontTextMeasurer(fonts);
            measured = true;
            engine.Ui.BuildDrawList();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // glyph-size notes from the font loader are noise
        var audioOpening = AudioPlayer.OpenDevice();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        // What was started ahead of the window, when the run ends before the loop takes it over.
        void LetGoEarly()
        {
            preparing.Dispose(); // the set-up may still be opening the input connection
            inputEvents?.Dispose();
            AudioPlayer.Close(audioOpening);
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?).");
            LetGoEarly();
            failed = 3;
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (the pause menu)
        // The rate is held by FramePacer, not by the window library's spinning limiter.
        Raylib.SetWindowMinSize(320, 240);

        try { preparing.Finish(); }
        catch
        {
            LetGoEarly();
            Raylib.CloseWindow();
            throw;
        }
        if (fonts.UsesBuiltIn) engine.Log.Error("DejaVu Sans was not found; text uses the built-in font.");
        if (makeEngine is not null && !TryLoadScript(out script))
        {
            LetGoEarly();
            fonts.Dispose();
            Raylib.CloseWindow();
            failed = 2;
            return null;
        }
        var renderer = new Renderer(engine, fonts);
        if (!measured) engine.Ui.TextMeasurer = new FontTextMeasurer(fonts);
        engine.Ui.Clipboard = new WindowClipboard();
        if (engine.Device.UrlOpener is LogUrlOpener) engine.Device.UrlOpener = new ProcessUrlOpener();
        SyncScreenSize();

        return new OpenedWindow(fonts, renderer, new InputFeeder(engine, inputEvents), new AudioPlayer(engine, audioOpening), new FrameClock(), FramePacer.ForWindow(60), script);
    }

    // One frame: real input (or the script's steps), the engine's step, sound, drawing. False ends the loop.
    private bool Frame(OpenedWindow window)
    {
        var (fonts, renderer, feeder, audio, clock, pacer, script) = window;
        SyncScreenSize();
        float dt;
        if (script is not null)
        {
            script.BeforeFrame();
            dt = ScriptRunner.FrameTime;
        }
        else
        {
            feeder.Feed();
            dt = pacer.FrameSeconds;
        }
        engine.Step(dt);
        audio.Update();

        Raylib.BeginDrawing();
        renderer.DrawFrame();
        script?.AfterDraw();
        if (clock.Frames > 0) // the first frame is shown as soon as it can be
        {
            renderer.PrepareAhead();
            fonts.BakeAhead();
        }
        pacer.ShowAndWait();
        clock.FrameShown(engine.Scenes.ActiveName);
        if (options.QuitAfterFrames > 0 && clock.Frames >= options.QuitAfterFrames) return false;

        if (script is { Finished: true })
        {
            if (script.Failure is { } failure) Console.Error.WriteLine($"script error: {failure}");
            exitCode = script.ExitCode;
            return false;
        }
        return true;
    }

    // Shutdown: the hooks save what must be saved, then the window's resources go.
    private void Shutdown(OpenedWindow window)
    {
        var steady = options.FrameReport ? window.Clock.SteadyReport() : null; // before the hooks' own work
        foreach (var hook in shutdownHooks)
        {
            try { hook(); }
            catch (Exception ex) { engine.Log.Exception(ex, "shutdown hook"); }
        }
        if (options.FrameReport)
        {
            Console.WriteLine(window.Clock.Report());
            Console.WriteLine(steady);
            var (draws, batches) = window.Renderer.LastFrame;
            Console.WriteLine($"last frame: {draws} draws in {batches} batches");
        }
        window.Feeder.Dispose();
        window.Audio.Dispose();
        window.Renderer.Dispose();
        window.Fonts.Dispose();
        Raylib.CloseWindow();
    }

    // A step file that cannot be read ends the run with 2 before anything plays.
    private bool TryLoadScript(out ScriptRunner? loaded)
    {
        loaded = null;
        if (options.ScriptPath is not { } path) return true;
        try
        {
            loaded = ScriptRunner.Load(path, engine);
            return true;
        }
        catch (ScriptException ex)
        {
            Console.Error.WriteLine($"script error: {ex.Message}");
            return false;
        }
    }

    private void SyncScreenSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != engine.Screen.Width || h != engine.Screen.Height)) engine.Screen.Resize(w, h);
    }
}
