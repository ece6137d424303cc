using Raylib_cs;

// The floor of the start-up figure: the least a raylib program can do to show the game's window: open it
// at the same size with the same settings, draw one frame of text, and quit.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(578, 1244, "Fendrel");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(115, 178, 242, 255));
Raylib.DrawText("Fendrel", 200, 600, 40, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
