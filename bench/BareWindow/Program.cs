using Jellmire.Desktop;
using Raylib_cs;

// Opens a 1280 x 720 window the way the game's host does, shows one frame and exits.
// "--frames N" shows N frames and reports them as the game's "--frame-report" does;
// "--game-heap" first sets up the C heap as the game does; "--game-pacer" holds the rate as the
// game does (sleeping to each frame's deadline) instead of with the window library's limiter.
var frames = 1;
var gameHeap = false;
var gamePacer = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) frames = n;
    else if (args[i] == "--game-heap") gameHeap = true;
    else if (args[i] == "--game-pacer") gamePacer = true;
}
if (gameHeap) NativeHeap.SetUp();
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Bare window");
if (!Raylib.IsWindowReady()) return 3;
var pacer = gamePacer ? FramePacer.ForWindow(60) : null;
if (pacer is null) Raylib.SetTargetFPS(60);
var clock = frames > 1 ? new FrameClock() : null;
for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 26, 36, 255));
    if (pacer is null) Raylib.EndDrawing();
    else pacer.ShowAndWait();
    clock?.FrameShown("bare");
}
if (clock is not null)
{
    var steady = clock.SteadyReport();
    Console.WriteLine(clock.Report());
    Console.WriteLine(steady);
}
Raylib.CloseWindow();
return 0;
