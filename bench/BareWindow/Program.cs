using Raylib_cs;

// Opens a 1280 x 720 window the way the game's host does, shows one frame and exits.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Bare window");
if (!Raylib.IsWindowReady()) return 3;
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(24, 26, 36, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
