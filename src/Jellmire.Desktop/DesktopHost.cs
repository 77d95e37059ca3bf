using System.Numerics;
using System.Runtime.ExceptionServices;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Raylib_cs;
using RMouse = Raylib_cs.MouseButton;

namespace Jellmire.Desktop;

using Engine = Jellmire.Engine.Engine;
using MouseButton = Jellmire.Engine.Input.MouseButton;

/// <summary>Window settings, usually from the command line (see <see cref="FromArgs"/>).</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Jellmire";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>A step file to run (see <see cref="ScriptRunner"/>); null plays normally.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Closes the window after this many frames have been shown (start-up timing); 0 runs on.</summary>
    public int QuitAfterFrames { get; init; }

    /// <summary>Writes a line about frame times when the window closes (first frame, longest frame, slow frames).</summary>
    public bool FrameReport { get; init; }

    /// <summary>
    /// Reads "--script PATH", "--size WIDTHxHEIGHT", "--quit-after-frames N" and "--frame-report";
    /// other arguments are left to the game.
    /// </summary>
    public static DesktopOptions FromArgs(IReadOnlyList<string> args)
    {
        string? script = null;
        int w = 1280, h = 720, quitAfter = 0;
        var report = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--script" && i + 1 < args.Count) script = args[++i];
            else if (args[i] == "--frame-report") report = true;
            else if (args[i] == "--quit-after-frames" && i + 1 < args.Count)
            {
                if (!int.TryParse(args[++i], out quitAfter) || quitAfter <= 0)
                    throw new ArgumentException($"--quit-after-frames wants a positive number, not '{args[i]}'.");
            }
            else if (args[i] == "--size" && i + 1 < args.Count)
            {
                var parts = args[++i].Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w <= 0 || h <= 0)
                    throw new ArgumentException($"--size wants WIDTHxHEIGHT, not '{args[i]}'.");
            }
        }
        return new DesktopOptions { ScriptPath = script, Width = w, Height = h, QuitAfterFrames = quitAfter, FrameReport = report };
    }
}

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
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (the pause menu)
        Raylib.SetTargetFPS(60);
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
            return 2;
        }
        var renderer = new Renderer(engine, fonts);
        if (!measured) engine.Ui.TextMeasurer = new FontTextMeasurer(fonts);
        engine.Ui.Clipboard = new WindowClipboard();
        if (engine.Device.UrlOpener is RecordingUrlOpener) engine.Device.UrlOpener = new ProcessUrlOpener();
        SyncScreenSize();

        var feeder = new InputFeeder(engine, inputEvents);
        var audio = new AudioPlayer(engine, audioOpening);
        var clock = new FrameClock();
        try
        {
            while (!quitRequested)
            {
                if (Raylib.WindowShouldClose()) break;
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
                    dt = Raylib.GetFrameTime();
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
                Raylib.EndDrawing();
                clock.FrameShown(engine.Scenes.ActiveName);
                if (options.QuitAfterFrames > 0 && clock.Frames >= options.QuitAfterFrames) break;

                if (script is { Finished: true })
                {
                    if (script.Failure is { } failure) Console.Error.WriteLine($"script error: {failure}");
                    exitCode = script.ExitCode;
                    break;
                }
            }
        }
        finally
        {
            var steady = options.FrameReport ? clock.SteadyReport() : null; // before the hooks' own work
            foreach (var hook in shutdownHooks)
            {
                try { hook(); }
                catch (Exception ex) { engine.Log.Exception(ex, "shutdown hook"); }
            }
            if (options.FrameReport)
            {
                Console.WriteLine(clock.Report());
                Console.WriteLine(steady);
            }
            feeder.Dispose();
            audio.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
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

/// <summary>Runs the game's set-up on its own thread; <see cref="Finish"/> waits for it and rethrows its failure.</summary>
internal sealed class Preparation : IDisposable
{
    private readonly Thread? thread;
    private ExceptionDispatchInfo? failure;
    private bool finished;

    public Preparation(Action? work)
    {
        if (work is null) return;
        thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
        }) { Name = "Game set-up" };
        thread.Start();
    }

    public void Finish()
    {
        if (finished) return;
        finished = true;
        thread?.Join();
        failure?.Throw();
    }

    // A window that failed to open still waits for the set-up, so nothing runs on behind the exit.
    public void Dispose()
    {
        if (!finished) thread?.Join();
    }
}

/// <summary>Turns the window's mouse and keyboard into engine input events (screen points are y-up).</summary>
internal sealed class InputFeeder : IDisposable
{
    private readonly Engine engine;
    private readonly X11InputEvents? stream;
    private readonly PressQueue<MouseButton> buttons;
    private readonly PressQueue<Key> keys;
    private readonly Action<MouseButton, bool> deliverButton;
    private readonly Action<Key, bool> deliverKey;
    private Vector2 pointerAt;

    /// <param name="stream">The window system's input events, when they can be read (taken over and closed here).</param>
    public InputFeeder(Engine engine, X11InputEvents? stream)
    {
        this.engine = engine;
        this.stream = stream;
        buttons = new PressQueue<MouseButton>(stream is null ? new HashSet<MouseButton>() : new HashSet<MouseButton> { MouseButton.Left });
        keys = new PressQueue<Key>(stream?.Keys ?? new HashSet<Key>());
        deliverButton = (_, pressed) =>
        {
            if (pressed) engine.Input.QueuePointerDown(0, pointerAt);
            else engine.Input.QueuePointerUp(0, pointerAt);
        };
        deliverKey = (key, pressed) =>
        {
            if (pressed) engine.Input.QueueKeyDown(key);
            else engine.Input.QueueKeyUp(key);
        };
    }

    private static readonly Key[] AllKeys = KnownKeys();

    // Plain loops: a query over the key type was compiled on the way to the first frame.
    private static Key[] KnownKeys()
    {
        var values = (int[])Enum.GetValuesAsUnderlyingType(typeof(Key));
        var keys = new List<Key>(values.Length);
        foreach (var v in values)
            if (v != (int)Key.None) keys.Add((Key)v);
        return keys.ToArray();
    }
    private Vector2 lastMouse = new(float.NaN);
    private bool focused = true;

    public void Feed()
    {
        var input = engine.Input;
        var nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            input.ReleaseAll(); // keys let go elsewhere never come back up
            buttons.Reset();
            keys.Reset();
        }
        focused = nowFocused;

        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, engine.Screen.Height - m.Y);
        if (p != lastMouse) input.QueuePointerMove(0, p);
        lastMouse = pointerAt = p;
        stream?.Drain(buttons, keys);
        buttons.Polled(MouseButton.Left, Raylib.IsMouseButtonPressed(RMouse.Left), Raylib.IsMouseButtonReleased(RMouse.Left), deliverButton);
        buttons.Frame(Raylib.IsCursorOnScreen(), deliverButton);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueScroll(new Vector2(0, wheel));

        // The stream's editing keys first, every press in order; the other keys as polled.
        keys.Frame(nowFocused, deliverKey);
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            keys.Polled(k, Raylib.IsKeyPressed(rk), Raylib.IsKeyReleased(rk), deliverKey);
            if (keys.IsDown(k) && Raylib.IsKeyPressedRepeat(rk)) input.QueueKeyRepeat(k);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) input.QueueText(char.ConvertFromUtf32(c));
    }

    public void Dispose() => stream?.Dispose();
}

/// <summary>The window system's clipboard.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
