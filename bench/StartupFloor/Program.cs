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
// The same line the game writes for the bench once its first frame is on screen.
if (Environment.GetEnvironmentVariable("FENDREL_FIRST_FRAME_LINE") == "1") Console.Out.WriteLine("first frame drawn");
Raylib.CloseWindow();
return 0;
