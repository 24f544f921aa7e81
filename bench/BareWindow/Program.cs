using System.Diagnostics;
using Raylib_cs;

// The same window as the game's (size, title, frame rate), drawing one line of text a frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(480, 852, "Tovalo");
Raylib.SetTargetFPS(60);
long frames = 0;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(250, 244, 228, 255));
    Raylib.DrawText("Tovalo", 190, 400, 30, Color.DarkGray);
    Raylib.EndDrawing();
    if (++frames == 1)
        Console.Error.WriteLine($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after launch");
}
Raylib.CloseWindow();
